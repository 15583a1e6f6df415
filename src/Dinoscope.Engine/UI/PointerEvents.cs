using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

/// <summary>One pointer (a finger, or the mouse hovering) as the UI event system sees it.</summary>
public sealed class PointerEventData
{
    /// <summary>The finger id; <see cref="UISystem.MousePointerId"/> for the hovering mouse.</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that took the press (a down handler, else a click handler).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object the press landed on, whether or not it handles anything.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    /// <summary>The object that receives drag events for this press.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The top-most object under the pointer this frame.</summary>
    public GameObject? PointerEnter { get; internal set; }
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Cleared when the press turned into a drag of something else: no click at release.</summary>
    public bool EligibleForClick { get; set; }
    /// <summary>Drags start only after moving the event system's threshold; sliders switch this off.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public float PressTime { get; internal set; }
    /// <summary>The mouse wheel this frame, in notches (y: positive turns it away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal bool ReleasedThisFrame;

    internal void Reset(int id)
    {
        PointerId = id;
        Position = Delta = PressPosition = ScrollDelta = Vector2.Zero;
        PointerPress = RawPointerPress = PointerDrag = PointerEnter = null;
        PointerCurrentRaycast = PointerPressRaycast = default;
        IsPressed = Dragging = EligibleForClick = false;
        UseDragThreshold = true;
        PressTime = 0f;
        Used = false;
        ReleasedThisFrame = false;
    }

    public override string ToString() => $"Pointer({PointerId} at {Position}, press={PointerPress?.Name}, drag={PointerDrag?.Name})";
}

/// <summary>A graphic under a screen point.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Canvas? Canvas, int SortOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject is not null;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Called on the drag target when a press starts, before any movement (to switch off the drag threshold).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Called on the object under the mouse (or its nearest parent that handles it) when the wheel turns.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

internal enum PointerEvent
{
    Down, Up, Click, Enter, Exit, InitializePotentialDrag, BeginDrag, Drag, EndDrag, Scroll,
}

/// <summary>Finding and calling pointer handlers on objects, without allocating.</summary>
internal static class PointerDispatch
{
    public static bool Handles(Component c, PointerEvent kind) => kind switch
    {
        PointerEvent.Down => c is IPointerDownHandler,
        PointerEvent.Up => c is IPointerUpHandler,
        PointerEvent.Click => c is IPointerClickHandler,
        PointerEvent.Enter => c is IPointerEnterHandler,
        PointerEvent.Exit => c is IPointerExitHandler,
        PointerEvent.InitializePotentialDrag => c is IInitializePotentialDragHandler,
        PointerEvent.BeginDrag => c is IBeginDragHandler,
        PointerEvent.Drag => c is IDragHandler,
        PointerEvent.EndDrag => c is IEndDragHandler,
        PointerEvent.Scroll => c is IScrollHandler,
        _ => false,
    };

    private static bool Live(Component c) => !c.DestroyedFlag && (c is not Behaviour b || b.IsActiveAndEnabled);

    public static bool HasHandler(GameObject go, PointerEvent kind)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (Handles(comps[i], kind) && Live(comps[i])) return true;
        return false;
    }

    /// <summary>The object itself or the nearest parent with a live handler of that kind.</summary>
    public static GameObject? FindHandler(GameObject? go, PointerEvent kind)
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (t.GameObject.ActiveInHierarchy && HasHandler(t.GameObject, kind)) return t.GameObject;
        return null;
    }

    /// <summary>Calls every live handler of that kind on the object; true when there was one.</summary>
    public static bool Execute(GameObject? go, PointerEventData e, PointerEvent kind)
    {
        if (go is null || go.DestroyedFlag) return false;
        bool any = false;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles(c, kind) || !Live(c)) continue;
            any = true;
            try { Call(c, e, kind); }
            catch (Exception ex) { FaultWatch.Report(ex, $"{kind} handler", c.GetType(), go.Name); }
        }
        return any;
    }

    /// <summary>Bubbles up from the object to the first that handles the event, calls it there, returns it.</summary>
    public static GameObject? ExecuteHierarchy(GameObject? go, PointerEventData e, PointerEvent kind)
    {
        var target = FindHandler(go, kind);
        if (target != null) Execute(target, e, kind);
        return target;
    }

    private static void Call(Component c, PointerEventData e, PointerEvent kind)
    {
        switch (kind)
        {
            case PointerEvent.Down: ((IPointerDownHandler)c).OnPointerDown(e); break;
            case PointerEvent.Up: ((IPointerUpHandler)c).OnPointerUp(e); break;
            case PointerEvent.Click: ((IPointerClickHandler)c).OnPointerClick(e); break;
            case PointerEvent.Enter: ((IPointerEnterHandler)c).OnPointerEnter(e); break;
            case PointerEvent.Exit: ((IPointerExitHandler)c).OnPointerExit(e); break;
            case PointerEvent.InitializePotentialDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(e); break;
            case PointerEvent.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(e); break;
            case PointerEvent.Drag: ((IDragHandler)c).OnDrag(e); break;
            case PointerEvent.EndDrag: ((IEndDragHandler)c).OnEndDrag(e); break;
            case PointerEvent.Scroll: ((IScrollHandler)c).OnScroll(e); break;
        }
    }
}
