using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.level;

/// <summary>Hides its object again <see cref="destroyAfter"/> seconds after each time it is shown.</summary>
public sealed class DestroyAfter : Behaviour
{
    public float destroyAfter = 0.15f;

    public override void OnEnable() => Invoke(nameof(Hidenow), destroyAfter);
    public override void OnDisable() => CancelInvoke(nameof(Hidenow));
    public void Hidenow() => GameObject.SetActive(false);
}

/// <summary>Hides its object again <see cref="Timedelay"/> seconds after each time it is shown.</summary>
public sealed class Disableit : Behaviour
{
    public float Timedelay = 0.15f;

    public override void OnEnable() => Invoke(nameof(Hidenow), Timedelay);
    public override void OnDisable() => CancelInvoke(nameof(Hidenow));
    public void Hidenow() => GameObject.SetActive(false);
}

/// <summary>Hides its object again a second after each time it is shown.</summary>
public sealed class DisableIt : Behaviour
{
    public override void OnEnable() => Invoke(nameof(Hidenow), 1f);
    public override void OnDisable() => CancelInvoke(nameof(Hidenow));
    public void Hidenow() => GameObject.SetActive(false);
}

/// <summary>Switches its object's canvas and ray caster with the object.</summary>
public sealed class Canvashandler : Behaviour
{
    public override void OnEnable() => Set(true);
    public override void OnDisable() => Set(false);

    private void Set(bool on)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.Enabled = on;
        var caster = GetComponent<GraphicRaycaster>();
        if (caster != null) caster.Enabled = on;
    }
}

/// <summary>Pops its object in from nothing each time it is shown.</summary>
public sealed class Buttonanim : Behaviour
{
    public float delayvalue;
    public const float Duration = 0.5f;

    public override void OnEnable()
    {
        var own = Transform.LocalScale;
        Transform.LocalScale = new Vector3(0f, 0f, own.Z);
        Tween.ScaleTo(GameObject, own, Duration, delayvalue, Ease.EaseOutBack);
    }

    public override void OnDisable()
    {
        Tween.Stop(GameObject);
        Transform.LocalScale = Vector3.One;
    }
}

/// <summary>Breathes its object's scale between 0.92 and 1.08 so the eye finds the button a lesson asks for.</summary>
public sealed class Tutorialpulse : Behaviour
{
    public float Rate = 5f;

    public override void OnDisable() => Transform.LocalScale = System.Numerics.Vector3.One;

    public override void Update()
    {
        float s = 1f + 0.08f * MathF.Sin(Engine.Timing.GameTime.UnscaledTime * Rate);
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }
}
