using Dinoscope.Engine.Core;
using Dinoscope.Engine.Timing;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.level;

/// <summary>
/// Each time its object is shown, fades its image in, holds it, fades it out and hides the object again,
/// in scaled game time: the start's black screen eases over the switch from the intro view to the
/// player's cameras instead of cutting twice.
/// </summary>
public sealed class ScreenFade : Behaviour
{
    public float FadeIn = 0.75f;
    public float Hold = 0.95f;
    public float FadeOut = 0.6f;

    private Image? _image;
    private float _elapsed;

    public float Total => FadeIn + Hold + FadeOut;

    public override void Awake() => _image = GetComponent<Image>();

    public override void OnEnable()
    {
        _elapsed = 0f;
        Apply();
    }

    public override void Update()
    {
        _elapsed += GameTime.DeltaTime;
        if (_elapsed >= Total)
        {
            GameObject.SetActive(false);
            return;
        }
        Apply();
    }

    /// <summary>Opacity <paramref name="t"/> seconds after the object is shown.</summary>
    public float AlphaAt(float t)
    {
        if (t <= 0f) return 0f;
        if (t < FadeIn) return Smooth(t / FadeIn);
        t -= FadeIn;
        if (t < Hold) return 1f;
        t -= Hold;
        if (t < FadeOut) return 1f - Smooth(t / FadeOut);
        return 0f;
    }

    private void Apply()
    {
        if (_image != null) _image.Alpha = AlphaAt(_elapsed);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
