using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;

namespace Dinoscope.Engine.UI;

public enum BindingKind
{
    /// <summary>The button's click (press and release over it).</summary>
    Click,
    /// <summary>The moment the button is pressed (hold buttons such as fire).</summary>
    Press,
    /// <summary>The moment a press of the button is released.</summary>
    Release,
    Any,
}

/// <summary>
/// The UI of one world: the registry of canvases, the UI ray cast and the pointer event system.
/// Each frame, right after the input system has sampled, every touch is routed: a touch that begins
/// presses the top-most handler under it, a moving touch drags what it pressed, a touch that ends
/// releases it and clicks when it ends over the same element. Fingers are independent.
/// </summary>
public sealed class UISystem : IWorldSystem
{
    /// <summary>Pointer id of the hovering mouse (no button needed); the pressed left button is finger 0.</summary>
    public const int MousePointerId = -1;

    private readonly World? _world;
    private readonly List<Canvas> _canvases = new();
    private bool _orderDirty;
    private long _registrations;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly Stack<PointerEventData> _pool = new();
    private readonly List<int> _scratchIds = new();
    private readonly List<RaycastResult> _hits = new();

    public UISystem()
    {
        // The input system must sample before touches are routed: systems run in the order they were
        // added, so make sure it exists before this one is added.
        if (World.HasCurrent)
        {
            _world = World.Current;
            _world.GetSystem<InputSystem>();
        }
    }

    /// <summary>The current world's UI system.</summary>
    public static UISystem Current => World.Current.GetSystem<UISystem>();

    /// <summary>Pixels a pressed finger must move before a drag begins (for handlers that keep the threshold).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Track the mouse without a button for highlight states; the window backend turns it on.</summary>
    public bool HoverEnabled { get; set; }

    /// <summary>Enabled canvases, lowest sort order first (drawing order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { EnsureOrder(); return _canvases; }
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = _registrations++;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void MarkOrderDirty() => _orderDirty = true;

    private void EnsureOrder()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // insertion sort: stable, allocation-free, and the list is nearly sorted already
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder);

    /// <summary>
    /// Every visible graphic of the screen canvases in drawing order, back to front (canvas by canvas in
    /// sort order). World-space canvases are left to the renderer's 3D pass.
    /// </summary>
    public void CollectDrawList(List<Graphic> into, bool includeWorldSpace = false)
    {
        into.Clear();
        EnsureOrder();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            if (c.RenderMode == RenderMode.WorldSpace && !includeWorldSpace) continue;
            c.CollectGraphics(into);
        }
    }

    // ---------- ray cast ----------

    /// <summary>
    /// The ray-cast targets under a screen point, top-most first: higher canvas sort order first, then
    /// within a canvas later-drawn first (children over parents, later siblings over earlier ones).
    /// Only active, enabled graphics with <see cref="Graphic.RaycastTarget"/> count; world-space canvases
    /// take no screen hits.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => RaycastAll(screenPoint, results, false);

    /// <summary>As <see cref="RaycastAll(Vector2, List{RaycastResult})"/>; <paramref name="throughGroups"/> also hits parts a <see cref="UIGroup"/> makes pointer-transparent.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results, bool throughGroups)
    {
        results.Clear();
        EnsureOrder();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas || c.RenderMode == RenderMode.WorldSpace || !c.AcceptsRaycasts) continue;
            RaycastCanvas(c, screenPoint, results, throughGroups);
        }
    }

    /// <summary>True when some ray-cast target is under the point.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        // any hit answers it: the walk stops at the first instead of collecting and ordering them all
        _hits.Clear();
        EnsureOrder();
        for (int i = _canvases.Count - 1; i >= 0 && _hits.Count == 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas || c.RenderMode == RenderMode.WorldSpace || !c.AcceptsRaycasts) continue;
            int depth = 0;
            Collect(c.Transform, c, screenPoint, _hits, ref depth, true, false, firstOnly: true);
        }
        return _hits.Count > 0;
    }

    /// <summary>True when the finger (as of this frame's routing) is over a ray-cast target; false for unknown fingers.</summary>
    public bool IsPointerOverUI(int fingerId) =>
        _pointers.TryGetValue(fingerId, out var p) && p.PointerCurrentRaycast.IsValid;

    /// <summary>The event record of a finger that is down (or was released this frame).</summary>
    public PointerEventData? GetPointer(int fingerId) => _pointers.TryGetValue(fingerId, out var p) ? p : null;

    internal static void RaycastCanvas(Canvas canvas, Vector2 screenPoint, List<RaycastResult> results, bool throughGroups = false)
    {
        int start = results.Count;
        int depth = 0;
        Collect(canvas.Transform, canvas, screenPoint, results, ref depth, true, throughGroups);
        // collected in drawing order; the top-most must come first
        results.Reverse(start, results.Count - start);
    }

    private static void Collect(Transform t, Canvas canvas, Vector2 p, List<RaycastResult> results, ref int depth, bool isRoot, bool throughGroups, bool firstOnly = false)
    {
        if (firstOnly && results.Count > 0) return;
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        // one pass over the components for the nested canvas and the mask: this runs for every object of
        // the HUD, for every finger, every frame
        var comps = go.ComponentList;
        Canvas? nested = null;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.DestroyedFlag) continue;
            if (nested is null && c is Canvas cv) nested = cv;
            else if (mask is null && c is RectMask m) mask = m;
            else if (!throughGroups && c is UIGroup g && g.Enabled && !g.Interactable) return;
        }
        if (!isRoot && nested is not null && !nested.Enabled) return;
        if (mask is not null && mask.IsActiveAndEnabled && !mask.RectTransform.Contains(p)) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].IsGraphic) continue;
            var g = System.Runtime.CompilerServices.Unsafe.As<Graphic>(comps[i]);
            if (!g.IsActiveAndEnabled) continue;
            int d = depth++;
            if (g.RaycastTarget && g.HitTest(p))
                results.Add(new RaycastResult(go, g, canvas, canvas.SortOrder, d, p));
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), canvas, p, results, ref depth, false, throughGroups, firstOnly);
    }

    // ---------- finding buttons by what they are bound to ----------

    /// <summary>
    /// The top-most active button whose event of that kind is bound to the operation, or null. Scripts and
    /// the autoplay bot press buttons by their operation, so they survive layout changes.
    /// </summary>
    public Button? FindBoundButton(string operation, BindingKind kind = BindingKind.Any)
    {
        EnsureOrder();
        Button? found = null;
        for (int i = _canvases.Count - 1; i >= 0 && found is null; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            found = FindBound(c.Transform, operation, kind, true);
        }
        return found;
    }

    /// <summary>
    /// <see cref="FindBoundButton"/> for several operations in one walk of the canvases: each result is the
    /// button that call would find for the operation at the same place, null where there is none.
    /// </summary>
    public void FindBoundButtons(ReadOnlySpan<string> operations, Span<Button?> results)
    {
        if (results.Length < operations.Length) throw new ArgumentException("one result for each operation", nameof(results));
        results.Clear();
        EnsureOrder();
        int left = operations.Length;
        for (int i = _canvases.Count - 1; i >= 0 && left > 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            FindAllBound(c.Transform, operations, results, ref left, true);
        }
    }

    // the same order as FindBound: later children first, then the object itself
    private static void FindAllBound(Transform t, ReadOnlySpan<string> ops, Span<Button?> results, ref int left, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        FirstCanvasAndButton(go, out var nested, out var b);
        if (!isRoot && nested is not null && !nested.Enabled) return;
        for (int i = t.ChildCount - 1; i >= 0 && left > 0; i--) FindAllBound(t.GetChild(i), ops, results, ref left, false);
        if (left == 0) return;
        if (b is null || !b.IsActiveAndEnabled) return;
        for (int k = 0; k < ops.Length; k++)
        {
            if (results[k] is not null || !b.IsBoundTo(ops[k])) continue;
            results[k] = b;
            left--;
        }
    }

    private static Button? FindBound(Transform t, string op, BindingKind kind, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        FirstCanvasAndButton(go, out var nested, out var b);
        if (!isRoot && nested is not null && !nested.Enabled) return null;
        // later children draw on top: search them first
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var r = FindBound(t.GetChild(i), op, kind, false);
            if (r is not null) return r;
        }
        if (b is not null && b.IsActiveAndEnabled && b.IsBoundTo(op, kind)) return b;
        return null;
    }

    // what GetComponent<Canvas>() and GetComponent<Button>() would give, in one pass over the components
    // (these walks visit every object of every canvas)
    private static void FirstCanvasAndButton(GameObject go, out Canvas? canvas, out Button? button)
    {
        canvas = null;
        button = null;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.DestroyedFlag) continue;
            if (canvas is null && c is Canvas cv) canvas = cv;
            else if (button is null && c is Button bt) button = bt;
        }
    }

    // ---------- pointer routing ----------

    void IWorldSystem.EarlyUpdate() => ProcessPointers();

    void IWorldSystem.ObjectDestroyed(GameObject go)
    {
        foreach (var p in _pointers.Values)
        {
            if (ReferenceEquals(p.PointerPress, go)) p.PointerPress = null;
            if (ReferenceEquals(p.PointerDrag, go)) { p.PointerDrag = null; p.Dragging = false; }
            if (ReferenceEquals(p.PointerEnter, go)) p.PointerEnter = null;
            if (ReferenceEquals(p.RawPointerPress, go)) p.RawPointerPress = null;
        }
    }

    internal void ProcessPointers()
    {
        // fingers released last frame have had their frame of answers; recycle them
        _scratchIds.Clear();
        foreach (var (id, p) in _pointers)
            if (p.ReleasedThisFrame) _scratchIds.Add(id);
        for (int i = 0; i < _scratchIds.Count; i++)
        {
            var p = _pointers[_scratchIds[i]];
            _pointers.Remove(_scratchIds[i]);
            p.Reset(0);
            _pool.Push(p);
        }

        var world = World.HasCurrent ? World.Current : _world;
        var input = world?.FindSystem<InputSystem>();
        if (input != null)
        {
            var touches = input.Touches;
            for (int i = 0; i < touches.Count; i++) RouteTouch(touches[i]);
            if (HoverEnabled) RouteHover(input.MousePosition);
            // the wheel goes to what is under a free mouse; a captured one is turning the view
            if (input.Scroll != 0f && !input.PointerCaptured) RouteScroll(input.MousePosition, input.Scroll);
        }
        if (!HoverEnabled && _pointers.TryGetValue(MousePointerId, out var hover)) EndHover(hover);
    }

    private PointerEventData Acquire(int id)
    {
        if (_pointers.TryGetValue(id, out var p)) return p;
        p = _pool.Count > 0 ? _pool.Pop() : new PointerEventData();
        p.Reset(id);
        _pointers[id] = p;
        return p;
    }

    private readonly HashSet<int> _bindingFingers = new();

    /// <summary>
    /// The finger is a key binding's, pressing a button on purpose: it reaches buttons of pointer-transparent
    /// groups too (the touch controls a desktop player does not see still answer the keys).
    /// </summary>
    public void MarkBindingFinger(int fingerId) => _bindingFingers.Add(fingerId);

    private void UpdateRaycast(PointerEventData p)
    {
        RaycastAll(p.Position, _hits, _bindingFingers.Contains(p.PointerId));
        p.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : new RaycastResult(null, null, null, 0, 0, p.Position);
    }

    private void RouteTouch(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
            {
                var p = Acquire(touch.FingerId);
                if (p.IsPressed) Release(p); // a finger id reused without an end: finish the old press first
                p.ReleasedThisFrame = false;
                p.Position = touch.Position;
                p.Delta = Vector2.Zero;
                UpdateRaycast(p);
                Press(p);
                break;
            }
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
            {
                var p = Acquire(touch.FingerId);
                p.ReleasedThisFrame = false;
                p.Position = touch.Position;
                p.Delta = touch.DeltaPosition;
                UpdateRaycast(p);
                UpdateEnterExit(p, p.PointerCurrentRaycast.GameObject);
                if (!p.IsPressed) { Press(p); break; } // first seen mid-touch: treat as a fresh press
                if (touch.Phase == TouchPhase.Moved && p.Delta != Vector2.Zero) Drag(p);
                break;
            }
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
            {
                if (!_pointers.TryGetValue(touch.FingerId, out var p) || !p.IsPressed) break;
                p.Position = touch.Position;
                p.Delta = touch.DeltaPosition;
                UpdateRaycast(p);
                Release(p);
                break;
            }
        }
    }

    private void Press(PointerEventData p)
    {
        GameObject? hit = p.PointerCurrentRaycast.GameObject;
        p.IsPressed = true;
        p.EligibleForClick = true;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = p.PointerCurrentRaycast;
        p.PressTime = World.HasCurrent ? (float)World.Current.Clock.UnscaledTime : 0f;
        UpdateEnterExit(p, hit);

        var pressed = PointerDispatch.ExecuteHierarchy(hit, p, PointerEvent.Down);
        pressed ??= PointerDispatch.FindHandler(hit, PointerEvent.Click);
        p.PointerPress = pressed;
        p.RawPointerPress = hit;
        p.PointerDrag = PointerDispatch.FindHandler(hit, PointerEvent.Drag);
        if (p.PointerDrag != null) PointerDispatch.Execute(p.PointerDrag, p, PointerEvent.InitializePotentialDrag);
    }

    private void Drag(PointerEventData p)
    {
        if (p.PointerDrag is null || p.PointerDrag.DestroyedFlag) return;
        if (!p.Dragging)
        {
            float th = DragThreshold;
            if (p.UseDragThreshold && Vector2.DistanceSquared(p.Position, p.PressPosition) < th * th) return;
            PointerDispatch.Execute(p.PointerDrag, p, PointerEvent.BeginDrag);
            p.Dragging = true;
        }
        // dragging something other than what was pressed cancels the press (a button inside a list)
        if (p.PointerPress is not null && !ReferenceEquals(p.PointerPress, p.PointerDrag))
        {
            PointerDispatch.Execute(p.PointerPress, p, PointerEvent.Up);
            p.EligibleForClick = false;
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        if (p.PointerDrag is not null) PointerDispatch.Execute(p.PointerDrag, p, PointerEvent.Drag);
    }

    private void Release(PointerEventData p)
    {
        GameObject? hit = p.PointerCurrentRaycast.GameObject;
        var pressed = p.PointerPress;
        PointerDispatch.Execute(pressed, p, PointerEvent.Up);
        var clickHandler = PointerDispatch.FindHandler(hit, PointerEvent.Click);
        if (pressed is not null && !pressed.DestroyedFlag && p.EligibleForClick && ReferenceEquals(pressed, clickHandler))
            PointerDispatch.Execute(pressed, p, PointerEvent.Click);
        if (p.Dragging && p.PointerDrag is not null) PointerDispatch.Execute(p.PointerDrag, p, PointerEvent.EndDrag);
        p.IsPressed = false;
        p.Dragging = false;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        // a lifted finger is over nothing any more
        UpdateEnterExit(p, null);
        p.ReleasedThisFrame = true;
    }

    private void RouteHover(Vector2 mouse)
    {
        var p = Acquire(MousePointerId);
        p.Delta = mouse - p.Position;
        p.Position = mouse;
        UpdateRaycast(p);
        UpdateEnterExit(p, p.PointerCurrentRaycast.GameObject);
    }

    private readonly PointerEventData _wheel = new();

    private void RouteScroll(Vector2 mouse, float notches)
    {
        _wheel.Reset(MousePointerId);
        _wheel.Position = mouse;
        _wheel.ScrollDelta = new Vector2(0f, notches);
        UpdateRaycast(_wheel);
        PointerDispatch.ExecuteHierarchy(_wheel.PointerCurrentRaycast.GameObject, _wheel, PointerEvent.Scroll);
    }

    private void EndHover(PointerEventData p)
    {
        UpdateEnterExit(p, null);
        p.PointerCurrentRaycast = default;
        p.ReleasedThisFrame = true;
    }

    // Enter/exit go to the objects between the old and new element and their nearest common parent.
    private static void UpdateEnterExit(PointerEventData p, GameObject? now)
    {
        var old = p.PointerEnter;
        if (old is not null && old.DestroyedFlag) old = null;
        if (ReferenceEquals(old, now)) return;
        Transform? common = null;
        if (old is not null && now is not null)
        {
            for (var a = old.Transform; a != null && common == null; a = a.Parent)
                for (var b = now.Transform; b != null; b = b.Parent)
                    if (ReferenceEquals(a, b)) { common = a; break; }
        }
        for (var t = old?.Transform; t != null && !ReferenceEquals(t, common); t = t.Parent)
            PointerDispatch.Execute(t.GameObject, p, PointerEvent.Exit);
        p.PointerEnter = now;
        for (var t = now?.Transform; t != null && !ReferenceEquals(t, common); t = t.Parent)
            PointerDispatch.Execute(t.GameObject, p, PointerEvent.Enter);
    }
}
