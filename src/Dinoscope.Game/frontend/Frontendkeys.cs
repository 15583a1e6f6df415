using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;

namespace Dinoscope.Game.frontend;

/// <summary>
/// The keyboard and the game pad in the front end: arrows, the d-pad or Tab move a visible focus over the
/// buttons of the page on screen, Enter or A presses the focused one, Escape or B presses the page's back
/// button. The main menu has no back button: there Escape is the exit popup's. A popup over the page has
/// the keys to itself (<see cref="OverlayKeys"/>).
/// </summary>
public sealed class Frontendkeys : Behaviour
{
    /// <summary>Operations of back buttons, in the order they are looked for on a page.</summary>
    public static readonly string[] Backoperations =
    {
        nameof(Settingspage.ShowMenunow), nameof(Missionselectionpage.Showmodenow), "Backbuttonclicked",
    };

    public readonly FocusNavigator Navigator = new();
    public MenuKeys Keys = ControlScheme.Menu;

    private readonly List<Button> _found = new();

    public override void Update()
    {
        // a popup, an ad card or the splash takes the keys, and the key that closed one is not a press on
        // the page; the page keeps its focus for when the player is back
        if (OverlayKeys.BlocksKeys) return;
        var page = Pagemechanics.Current;
        Navigator.SetRoot(page?.Transform);
        Navigator.Validate();
        if (page == null) return;
        // a page comes up with its default focused, so the first Enter presses it
        if (Navigator.Focused == null)
        {
            if (page.GetComponent<PageDefault>()?.First() is { } wanted) Navigator.Focus(wanted);
        }
        // a text field (the sign-in dialog) has the keyboard
        if (Input.System.TextEntryActive) return;

        if (Down(Keys.Back)) { Back(page); return; }
        Keys.Navigate(Navigator);
    }

    /// <summary>Presses the page's back button, as a click would.</summary>
    public bool Back(GameObject page)
    {
        _found.Clear();
        page.GetComponentsInChildren(_found);
        for (int o = 0; o < Backoperations.Length; o++)
            for (int i = 0; i < _found.Count; i++)
            {
                var b = _found[i];
                // a button still grown to nothing (a close button that comes late) is not there yet
                if (b.IsInteractable() && b.IsBoundTo(Backoperations[o], BindingKind.Click) && b.Transform.LossyScale.X > 0.01f)
                {
                    b.Click();
                    return true;
                }
            }
        return false;
    }

    private static bool Down(Key[] keys) => MenuKeys.Went(keys);
}

/// <summary>
/// The button a front-end page focuses when it comes up: the first of its choices on screen (PLAY on the menu,
/// PLAY or BUY on the weapon page, the chosen level's card).
/// </summary>
public sealed class PageDefault : Behaviour
{
    public Button?[] Buttons = Array.Empty<Button?>();

    public Button? First()
    {
        foreach (var b in Buttons) if (PopupKeys.There(b)) return b;
        return null;
    }

    public static void On(GameObject page, params Button?[] buttons) =>
        (page.GetComponent<PageDefault>() ?? page.AddComponent<PageDefault>()).Buttons = buttons;
}
