using Dinoscope.Engine.Core;

namespace Dinoscope.Game.level;

/// <summary>
/// The short mark on the reticle after a shot that struck a creature, so a hit at long range is seen at
/// once; a hit on an organ or a weak point shows a mark of its own. It counts unscaled time: the final
/// bullet's slow motion would otherwise hold it on screen.
/// </summary>
public sealed class Hitmarker : Behaviour
{
    public GameObject? Bodymark, Vitalmark;

    public const float Showtime = 0.25f;

    private float _left;

    /// <summary>Which mark shows now: none, "body" or "vital" (the trace's word).</summary>
    public string Showing => _left <= 0f ? "none" : Vitalmark != null && Vitalmark.ActiveSelf ? "vital" : "body";

    public override void Awake() => Hide();

    // hidden with the controls (the final bullet, the outcome), a mark must not come back with them
    public override void OnDisable() => Hide();

    /// <summary>A shot struck a creature; <paramref name="vital"/> when it was an organ or a weak point.</summary>
    public void Show(bool vital)
    {
        // with the controls hidden there is no reticle to mark
        if (!GameObject.ActiveInHierarchy) return;
        Bodymark?.SetActive(!vital);
        Vitalmark?.SetActive(vital);
        _left = Showtime;
    }

    public override void Update()
    {
        if (_left <= 0f) return;
        _left -= GameTime.UnscaledDeltaTime;
        if (_left <= 0f) Hide();
    }

    private void Hide()
    {
        _left = 0f;
        Bodymark?.SetActive(false);
        Vitalmark?.SetActive(false);
    }
}
