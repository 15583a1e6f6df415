using System.Numerics;

namespace Dinoscope.Desktop.Input;

/// <summary>
/// Turns captured-mouse motion into an ordinary finger drag, so the touch-aim code needs no desktop path.
/// While the mouse moves, a virtual finger rests on the aim area (right half of the screen, clear of the
/// HUD buttons) and moves by the mouse's motion; when the motion stops for a moment the finger lifts,
/// and when it has wandered too far from its anchor it is lifted and put down at the anchor again.
/// <para>
/// A finger's first frame carries no movement, so the motion of the frame it is put down in is held
/// over and added to the next frame: nothing of the mouse's travel is lost. Re-centring alternates
/// between two ids (<see cref="FingerId"/> and <see cref="FingerId"/> + 1) so the old finger can end in
/// the same frame the new one begins.
/// </para>
/// </summary>
public sealed class MouseLookFinger
{
    /// <summary>The virtual finger's id (the next id is used while re-centring).</summary>
    public const int FingerId = 50;

    private Vector2 _pending;
    private float _idle;

    /// <summary>Where the finger is put down, as fractions of the screen (lower-left origin).</summary>
    public Vector2 AnchorFraction { get; set; } = new(0.70f, 0.60f);
    /// <summary>Seconds without motion before the finger lifts.</summary>
    public float IdleSeconds { get; set; } = 0.12f;
    /// <summary>Distance from the anchor, as a fraction of the smaller screen side, that makes it re-centre.</summary>
    public float RecentreFraction { get; set; } = 0.2f;

    public bool IsDown { get; private set; }
    public int CurrentId { get; private set; } = FingerId;
    /// <summary>The finger's position this frame (engine screen pixels, lower-left origin).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>
    /// Advances one frame. <paramref name="delta"/> is the mouse motion in engine orientation (y up).
    /// When <paramref name="active"/> is false the finger lifts and pending motion is dropped.
    /// </summary>
    public void Step(bool active, Vector2 delta, int screenWidth, int screenHeight, float dt)
    {
        if (!active)
        {
            IsDown = false;
            _pending = Vector2.Zero;
            _idle = 0f;
            return;
        }
        var anchor = new Vector2(screenWidth * AnchorFraction.X, screenHeight * AnchorFraction.Y);
        if (delta != Vector2.Zero) _idle = 0f;
        else _idle += dt;

        if (!IsDown)
        {
            if (delta == Vector2.Zero) return;
            PutDown(anchor, delta);
            return;
        }

        Vector2 move = _pending + delta;
        _pending = Vector2.Zero;
        if (move == Vector2.Zero)
        {
            if (_idle >= IdleSeconds) IsDown = false;
            return;
        }
        Vector2 next = Position + move;
        float limit = RecentreFraction * MathF.Min(screenWidth, screenHeight);
        if (Vector2.Distance(next, anchor) > limit)
        {
            CurrentId = CurrentId == FingerId ? FingerId + 1 : FingerId;
            PutDown(anchor, move);
            return;
        }
        Position = next;
    }

    private void PutDown(Vector2 anchor, Vector2 carry)
    {
        IsDown = true;
        Position = anchor;
        _pending = carry;
    }
}
