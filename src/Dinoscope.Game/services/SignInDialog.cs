using System.Numerics;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>
/// The sign-in dialog: the player types a hunter name; OK (or Enter) signs in with it, Cancel (or Escape)
/// leaves things as they were. While it is open the keyboard types into the name field.
/// </summary>
public sealed class SignInDialog : Behaviour
{
    public const string PopupName = "SignIn";
    public const string Placeholder = "Your hunter name";
    public const float RepeatDelay = 0.45f, RepeatEvery = 0.05f;
    public const float Blink = 0.5f;

    public static SignInDialog? instance;

    static SignInDialog() => GameStatics.Register(() => instance = null);

    public GameObject? Card;
    public Text? NameText;
    public Button? OkButton;

    /// <summary>The name as typed so far.</summary>
    public string Typed { get; private set; } = "";

    private Action<string?>? _done;
    private float _backspaceHeld;
    private float _nextRepeat;
    private bool _caretShown;
    private string _shownText = "";
    private long _openedFrame = -1;

    public override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public bool IsOpen => GameObject.ActiveSelf;

    public void Open(string suggested, Action<string?> done)
    {
        // a dialog already open gives up its question first
        if (IsOpen) Answer(null);
        _done = done;
        Typed = LocalProfile.CleanName(suggested);
        GameObject.SetActive(true);
        Pagemechanics.Show(GameObject, null);
        Input.System.TextEntryActive = true;
        _backspaceHeld = 0f;
        // the key that opened the dialog is not its first keystroke
        _openedFrame = GameTime.FrameCount;
        Refresh(force: true);
        if (Card != null)
        {
            RectTransform.Of(Card).AnchoredPosition = Vector2.Zero;
            Tween.MoveFrom(Card, new Vector2(0f, -760f), 0.35f, 0f, Ease.Spring, ignoreTimeScale: true);
        }
        IAPCallbacksHandler.TracePopup(PopupName, true);
    }

    public override void OnDisable()
    {
        if (World.HasCurrent) Input.System.TextEntryActive = false;
        // hidden by anything else (all popups closed at once): the question is cancelled
        if (_done != null) Answer(null, hide: false);
    }

    public override void Update()
    {
        var input = Input.System;
        input.TextEntryActive = true;
        if (GameTime.FrameCount == _openedFrame) { Refresh(force: false); return; }
        var typed = input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++) Add(typed[i]);

        if (input.GetKeyDown(Key.Backspace))
        {
            RemoveLast();
            _backspaceHeld = 0f;
            _nextRepeat = RepeatDelay;
        }
        else if (input.GetKey(Key.Backspace))
        {
            // held: it keeps erasing, like a text field anywhere
            _backspaceHeld += GameTime.UnscaledDeltaTime;
            while (_backspaceHeld >= _nextRepeat && Typed.Length > 0)
            {
                RemoveLast();
                _nextRepeat += RepeatEvery;
            }
        }

        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.GamepadEast)) { Cancel(); return; }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.GamepadStart) || input.GetKeyDown(Key.GamepadSouth)) { Confirm(); return; }
        Refresh(force: false);
    }

    private void Add(char c)
    {
        if (char.IsControl(c)) return;
        if (Typed.Length >= LocalProfile.MaxNameLength) return;
        if (c == ' ' && Typed.Length == 0) return;
        Typed += c;
    }

    private void RemoveLast()
    {
        if (Typed.Length > 0) Typed = Typed[..^1];
    }

    /// <summary>The field's text with a blinking caret; OK only takes a name.</summary>
    private void Refresh(bool force)
    {
        bool caret = ((int)(GameTime.UnscaledTime / Blink) & 1) == 0;
        string shown = Typed.Length == 0 ? (caret ? "|" : " ") + Placeholder : Typed + (caret ? "|" : " ");
        if (force || caret != _caretShown || shown != _shownText)
        {
            _caretShown = caret;
            _shownText = shown;
            if (NameText != null)
            {
                NameText.Value = shown;
                NameText.Color = Typed.Length == 0 ? Dinoscope.Game.content.Ui.Muted : Dinoscope.Game.content.Ui.Ink;
            }
        }
        // control characters never get in, so a name is anything but blanks
        if (OkButton != null) OkButton.Interactable = !Typed.AsSpan().Trim().IsEmpty;
    }

    /// <summary>The OK button: signs in with the typed name.</summary>
    public void Confirm()
    {
        string name = LocalProfile.CleanName(Typed);
        if (name.Length == 0) return;
        Answer(name);
    }

    /// <summary>The Cancel button.</summary>
    public void Cancel() => Answer(null);

    private void Answer(string? name, bool hide = true)
    {
        var done = _done;
        _done = null;
        if (hide && GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
        IAPCallbacksHandler.TracePopup(PopupName, false);
        done?.Invoke(name);
    }
}
