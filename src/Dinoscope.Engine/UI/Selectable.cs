using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the interactive widgets: an interactable flag and a colour tint per state applied to the
/// target graphic (its <see cref="Graphic.TintColor"/>).
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _targetLookedUp;
    private int _pressCount;
    private int _hoverCount;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pressCount = 0;
            ApplyState();
        }
    }

    /// <summary>False for a tap target the keys and the pad step over (a picture that is a link, say).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The graphic tinted by state; by default the first graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetLookedUp) { _targetGraphic ??= GameObject.GetComponent<Graphic>(); _targetLookedUp = true; }
            return _targetGraphic;
        }
        set { _targetGraphic = value; _targetLookedUp = true; ApplyState(); }
    }

    public Vector4 NormalColor { get; set; } = UIColor.White;
    public Vector4 HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Vector4 PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Vector4 DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>Interactable, and active and enabled.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    public bool IsPressed => _pressCount > 0;
    public bool IsHovered => _hoverCount > 0;

    public SelectionState CurrentState =>
        !_interactable ? SelectionState.Disabled
        : _pressCount > 0 && _hoverCount > 0 ? SelectionState.Pressed
        : _hoverCount > 0 ? SelectionState.Highlighted
        : SelectionState.Normal;

    public override void Awake() => _ = RectTransform;

    public override void OnEnable() => ApplyState();

    public override void OnDisable()
    {
        _pressCount = 0;
        _hoverCount = 0;
        var g = TargetGraphic;
        if (g != null) g.TintColor = NormalColor;
    }

    protected void ApplyState()
    {
        var g = TargetGraphic;
        if (g == null) return;
        g.TintColor = CurrentState switch
        {
            SelectionState.Disabled => DisabledColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressCount++;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (_pressCount > 0) _pressCount--;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        _hoverCount++;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        if (_hoverCount > 0) _hoverCount--;
        ApplyState();
    }
}

/// <summary>
/// A push button. <see cref="OnClick"/> fires on a press and release over the button;
/// <see cref="OnPress"/> fires when it is pressed and <see cref="OnRelease"/> when that press ends,
/// wherever the finger is then (hold buttons such as fire and jump bind those two).
/// A press while not interactable is ignored, and so are its release and click.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private const int NoPointer = int.MinValue;
    private readonly List<int> _acceptedPointers = new();
    private int _clickPointer = NoPointer;

    public UIEvent OnClick { get; } = new();
    public UIEvent OnPress { get; } = new();
    public UIEvent OnRelease { get; } = new();

    public bool IsBoundTo(string operation, BindingKind kind = BindingKind.Any) => kind switch
    {
        BindingKind.Click => OnClick.IsBoundTo(operation),
        BindingKind.Press => OnPress.IsBoundTo(operation),
        BindingKind.Release => OnRelease.IsBoundTo(operation),
        _ => OnClick.IsBoundTo(operation) || OnPress.IsBoundTo(operation) || OnRelease.IsBoundTo(operation),
    };

    public override void OnDisable()
    {
        base.OnDisable();
        _acceptedPointers.Clear();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        base.OnPointerDown(e);
        if (!_acceptedPointers.Contains(e.PointerId)) _acceptedPointers.Add(e.PointerId);
        OnPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        // a hold must always end, even if the button went non-interactable meanwhile
        if (_acceptedPointers.Remove(e.PointerId))
        {
            _clickPointer = e.PointerId; // the click, if any, follows right after the release
            OnRelease.Invoke();
        }
        else _clickPointer = NoPointer;
    }

    public void OnPointerClick(PointerEventData e)
    {
        bool accepted = _clickPointer == e.PointerId;
        _clickPointer = NoPointer;
        if (accepted && IsInteractable()) OnClick.Invoke();
    }

    /// <summary>Fires the click as code (keyboard shortcuts); does nothing when not interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>An on/off switch; a click flips it. The optional graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    private Graphic? _graphic;

    public Graphic? Graphic
    {
        get => _graphic;
        set { _graphic = value; UpdateGraphic(); }
    }
    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { UpdateGraphic(); return; }
        _isOn = value;
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (_graphic != null) _graphic.Enabled = _isOn;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !_isOn;
    }
}
