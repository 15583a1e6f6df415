using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

/// <summary>
/// Keyboard and game-pad focus over the buttons under one root (the page on screen): Tab steps through them
/// in screen order (top to bottom, then left to right), a direction moves to the nearest button that way,
/// <see cref="Press"/> clicks the focused one. An optional marker (a frame, say) is laid over the focused
/// button so the player sees where they are; give it no ray-cast targets, so the mouse goes through it.
/// Which keys do what is the caller's business.
/// </summary>
public sealed class FocusNavigator
{
    private readonly List<Button> _buttons = new();
    private Transform? _root;

    /// <summary>Drawn over the focused button, stretched past its edges by <see cref="MarkerMargin"/>.</summary>
    public RectTransform? Marker { get; set; }
    public float MarkerMargin { get; set; } = 8f;

    public Button? Focused { get; private set; }
    public Transform? Root => _root;

    /// <summary>Focus works among the usable buttons under <paramref name="root"/>; a change of root drops the focus.</summary>
    public void SetRoot(Transform? root)
    {
        if (ReferenceEquals(root, _root)) return;
        _root = root;
        Focus(null);
    }

    /// <summary>Drops a focus that is no longer usable (its page closed, it was hidden or disabled).</summary>
    public void Validate()
    {
        if (Focused != null && !Usable(Focused)) Focus(null);
    }

    /// <summary>Tab: the next (or, with a negative step, the previous) button in screen order, wrapping.</summary>
    public void Step(int step)
    {
        Collect();
        if (_buttons.Count == 0) { Focus(null); return; }
        _buttons.Sort(ScreenOrder);
        int i = Focused == null ? -1 : _buttons.IndexOf(Focused);
        int next = i < 0 ? (step >= 0 ? 0 : _buttons.Count - 1) : ((i + step) % _buttons.Count + _buttons.Count) % _buttons.Count;
        Focus(_buttons[next]);
    }

    /// <summary>An arrow or the d-pad: the closest button whose centre lies that way; nothing focused yet takes the first.</summary>
    public void Move(Vector2 direction)
    {
        if (Focused == null || !Usable(Focused)) { Step(1); return; }
        Collect();
        var from = Focused.RectTransform.ScreenCenter;
        var dir = Vector2.Normalize(direction);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (ReferenceEquals(b, Focused)) continue;
            var d = b.RectTransform.ScreenCenter - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // straight ahead wins over a nearer one off to the side
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) Focus(best);
    }

    /// <summary>Clicks the focused button; false when there is none to press.</summary>
    public bool Press()
    {
        Validate();
        if (Focused == null) return false;
        Focused.Click();
        return true;
    }

    public void Focus(Button? button)
    {
        Focused = button;
        if (button != null) Reveal(button);
        if (Marker == null) return;
        if (button == null)
        {
            Marker.GameObject.SetActive(false);
            return;
        }
        Marker.Transform.SetParent(button.Transform, worldPositionStays: false);
        Marker.Transform.LocalScale = Vector3.One;
        Marker.Transform.LocalPosition = Vector3.Zero;
        Marker.Stretch(-MarkerMargin, -MarkerMargin, -MarkerMargin, -MarkerMargin);
        Marker.GameObject.SetActive(true);
    }

    /// <summary>A button inside a scrolling list is scrolled into view, centred when it was out of sight.</summary>
    private static void Reveal(Button button)
    {
        for (var p = button.Transform.Parent; p != null; p = p.Parent)
        {
            var scroll = p.GameObject.GetComponent<ScrollRect>();
            if (scroll?.Content == null) continue;
            var view = (scroll.Viewport ?? RectTransform.Of(scroll.GameObject)).ScreenRect;
            var content = scroll.Content.ScreenRect;
            var r = button.RectTransform.ScreenRect;
            if (scroll.Horizontal && content.Width > view.Width && (r.XMin < view.XMin || r.XMax > view.XMax))
                scroll.HorizontalNormalizedPosition = Math.Clamp((r.Center.X - content.XMin - view.Width / 2f) / (content.Width - view.Width), 0f, 1f);
            if (scroll.Vertical && content.Height > view.Height && (r.YMin < view.YMin || r.YMax > view.YMax))
                scroll.VerticalNormalizedPosition = Math.Clamp((r.Center.Y - content.YMin - view.Height / 2f) / (content.Height - view.Height), 0f, 1f);
            return;
        }
    }

    private void Collect()
    {
        _buttons.Clear();
        if (_root == null) return;
        _root.GameObject.GetComponentsInChildren(_buttons);
        for (int i = _buttons.Count - 1; i >= 0; i--)
            if (!Usable(_buttons[i])) _buttons.RemoveAt(i);
    }

    // a button still grown to nothing (one that comes late) is not there yet
    private bool Usable(Button b) =>
        b.Navigable && b.IsInteractable() && b.GameObject.ActiveInHierarchy && b.Transform.LossyScale.X > 0.01f
        && _root != null && _root.GameObject.ActiveInHierarchy && IsUnder(b.Transform, _root);

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private static readonly Comparison<Button> ScreenOrder = (a, b) =>
    {
        var pa = a.RectTransform.ScreenCenter;
        var pb = b.RectTransform.ScreenCenter;
        // rows first (y grows upwards), with a little slack so a row of slightly uneven buttons stays one row
        if (MathF.Abs(pa.Y - pb.Y) > 12f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    };
}
