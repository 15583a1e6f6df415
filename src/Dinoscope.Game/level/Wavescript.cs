using System.Numerics;
using Dinoscope.Engine.Input;

namespace Dinoscope.Game.level;

/// <summary>Releases its animals one at a time: the first 6 s after its object is shown, then one every 2 s.</summary>
public sealed class Wavescript : Behaviour
{
    public GameObject?[] Allanimals = Array.Empty<GameObject?>();
    /// <summary>How many have been released; a later showing carries on from here.</summary>
    public int count;

    public const float FirstDelay = 6f, Interval = 2f;

    public override void Awake()
    {
        foreach (var a in Allanimals) a?.SetActive(false);
    }

    public override void OnEnable()
    {
        CancelInvoke(nameof(Releasenext));
        if (count < Allanimals.Length) InvokeRepeating(nameof(Releasenext), FirstDelay, Interval);
    }

    // a hidden wave holds its animals back; the next showing goes on from the next one
    public override void OnDisable() => CancelInvoke(nameof(Releasenext));

    /// <summary>True while a shown wave still holds animals back: the valley is not empty yet.</summary>
    public static bool Holdsanimals()
    {
        if (!World.HasCurrent) return false;
        foreach (var w in World.Current.FindObjectsOfType<Wavescript>())
            if (w.Enabled && w.count < w.Allanimals.Length) return true;
        return false;
    }

    public void Releasenext()
    {
        if (count >= Allanimals.Length)
        {
            CancelInvoke(nameof(Releasenext));
            return;
        }
        Allanimals[count]?.SetActive(true);
        count++;
        if (count >= Allanimals.Length) CancelInvoke(nameof(Releasenext));
    }
}

/// <summary>A development mover: arrow keys or WASD walk it, the mouse turns it.</summary>
public sealed class Player : Behaviour
{
    public float Speed = 2f;

    public override void Update()
    {
        float dt = GameTime.DeltaTime;
        float v = Input.GetAxis("Vertical"), h = Input.GetAxis("Horizontal");
        Transform.Position += (Transform.Forward * v + Transform.Right * h) * (Speed * dt);
        Transform.Rotate(new Vector3(0f, Input.GetAxis("Mouse X") * 50f * dt, 0f), inWorldSpace: true);
    }
}
