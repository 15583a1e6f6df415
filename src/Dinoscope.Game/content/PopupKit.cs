using System.Numerics;
using Dinoscope.Engine.UI;
using Dinoscope.Game.frontend;

namespace Dinoscope.Game.content;

/// <summary>
/// The pieces every popup of the overlay canvas is made of: the dimmed root, the rimmed card, the round
/// badge, the buttons and the close cross, so the popups keep one look.
/// </summary>
internal static class PopupKit
{
    /// <summary>Builds as one batch, so each popup wakes (and hides itself) with its fields already set.</summary>
    public static void Built(Action build)
    {
        var world = World.Current;
        world.BeginBuild();
        try { build(); }
        finally { world.EndBuild(); }
    }

    /// <summary>The popup's object: stretched over the canvas, with the dim that catches taps.</summary>
    public static GameObject Root(string name, Transform canvas)
    {
        var root = Ui.Node(name, canvas);
        RectTransform.Of(root).Stretch();
        Ui.Backdrop("Dim", root.Transform, RewardPopups.Dim).RaycastTarget = true;
        return root;
    }

    /// <summary>A node of the given size at <paramref name="at"/>, carrying a card.</summary>
    public static GameObject Panel(string name, Transform root, Vector2 size, Vector2 at = default, string faceName = "Panel")
    {
        var panel = Ui.Node(name, root);
        RectTransform.Of(panel).Place(Ui.Center, at, size);
        Card(panel.Transform, size, faceName);
        return panel;
    }

    /// <summary>The rounded panel with a faint rim; the rim takes the taps so they stop at the card.</summary>
    public static void Card(Transform parent, Vector2 size, string faceName = "Panel")
    {
        Ui.Box("Rim", parent, Ui.Center, Vector2.Zero, size + new Vector2(6, 6), RewardPopups.Rim, Sprite.RoundedRect(35)).RaycastTarget = true;
        Ui.Box(faceName, parent, Ui.Center, Vector2.Zero, size, RewardPopups.Face, Sprite.RoundedRect(32)).RaycastTarget = false;
    }

    /// <summary>A round emblem sitting on the panel's top edge; the icon fills <paramref name="iconShare"/> of its face.</summary>
    public static void Badge(Transform parent, Vector2 at, float size, string icon, float iconShare)
    {
        Ui.Box("Badgehalo", parent, Ui.Center, at, new Vector2(size * 1.16f, size * 1.16f), RewardPopups.Face, Sprite.Circle()).RaycastTarget = false;
        Ui.Box("Badgering", parent, Ui.Center, at, new Vector2(size * 1.16f, size * 1.16f), UIColor.Hex("#FFD27A99"), Sprite.Ring(3f)).RaycastTarget = false;
        Ui.Box("Badgeface", parent, Ui.Center, at, new Vector2(size, size), Ui.Accent, Sprite.Circle()).RaycastTarget = false;
        Ui.Box("Badgeicon", parent, Ui.Center, at, new Vector2(size * iconShare, size * iconShare), Ui.Night, Sprite.Icon(icon)).RaycastTarget = false;
    }

    /// <summary>Makes <paramref name="img"/> a button bound to <paramref name="operation"/>, with the press bounce.</summary>
    public static Button Clickable(Image img, Vector4 pressed, object target, string operation, object? argument = null)
    {
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressedColor = pressed;
        if (argument == null) b.OnClick.Bind(target, operation);
        else b.OnClick.Bind(target, operation, argument);
        img.GameObject.AddComponent<UIButtonClickAnimation>();
        return b;
    }

    /// <summary>A rounded button in <paramref name="face"/>, darkened while pressed.</summary>
    public static GameObject Button(string name, Transform parent, Vector2 at, Vector2 size, Vector4 face, object target, string operation)
    {
        var img = Ui.Box(name, parent, Ui.Center, at, size, face, Sprite.RoundedRect(size.Y * 0.3f));
        Clickable(img, Pressed, target, operation);
        return img.GameObject;
    }

    /// <summary>The round close cross, lit while pressed.</summary>
    public static GameObject CloseButton(string name, Transform parent, Vector2 at, object target, string operation, float size = 64f, float iconSize = 26f)
    {
        var img = Ui.Box(name, parent, Ui.Center, at, new Vector2(size, size), RewardPopups.Quiet, Sprite.Circle());
        Clickable(img, Lit, target, operation);
        Ui.Box("Rim", img.Transform, Ui.Center, Vector2.Zero, new Vector2(size, size), HudBuilder.ButtonRim, Sprite.Ring(3f)).RaycastTarget = false;
        Icon(img.Transform, "close", Ui.Center, Vector2.Zero, iconSize, Ui.Ink);
        return img.GameObject;
    }

    /// <summary>A button's words with an icon before them, centred together; the icon is <paramref name="iconShare"/> of the button's height.</summary>
    public static void Caption(Transform button, string text, int fontSize, Vector4 ink, string icon, float iconShare)
    {
        var size = RectTransform.Of(button.GameObject).SizeDelta;
        float iconSize = size.Y * iconShare;
        float textWidth = text.Length * fontSize * 0.62f;
        float left = -(iconSize + 14f + textWidth) * 0.5f;
        Icon(button, icon, Ui.Center, new Vector2(left + iconSize * 0.5f, 0), iconSize, ink);
        Ui.Label("Text", button, text, fontSize, Ui.Center, new Vector2(left + iconSize + 14f + textWidth * 0.5f, 0), new Vector2(textWidth + 20f, size.Y), ink, bold: true);
    }

    /// <summary>A square icon that lets taps through.</summary>
    public static Image Icon(Transform parent, string icon, Vector2 anchor, Vector2 at, float size, Vector4 colour)
    {
        var img = Ui.Box("Icon", parent, anchor, at, new Vector2(size, size), colour, Sprite.Icon(icon));
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>What Escape tells on a popup whose close button has not come yet.</summary>
    public const string LateClose = "You can close this in a moment";

    /// <summary>A coloured face darkens under the finger.</summary>
    public static readonly Vector4 Pressed = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>A dark face brightens under the finger.</summary>
    public static readonly Vector4 Lit = new(1.6f, 1.6f, 1.6f, 1f);
}
