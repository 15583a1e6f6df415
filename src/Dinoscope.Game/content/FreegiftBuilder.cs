using System.Numerics;
using Dinoscope.Engine.UI;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content;

/// <summary>
/// The free gift over the complete screen: a title, three wrapped packs side by side and, under each
/// cover, a prize (two coin amounts and the first locked gun's picture). Laid out on the 1280×720
/// reference within 1000×600, so it stays whole from 800×600 to 2560×1080.
/// </summary>
public static class FreegiftBuilder
{
    public static readonly Vector2 PackSize = new(260, 340);
    /// <summary>
    /// PackGap runs from centre to centre, so 260-wide packs stand 40 apart and the outer edges
    /// reach 430 either side, inside the card's 500. With PackY the packs span -220 to 120, which
    /// leaves room for the hint line at 188 and the title at 248.
    /// </summary>
    public const float PackGap = 300f, PackY = -50f;

    private static readonly Vector4 Wrap = UIColor.Hex("#B8402E");
    private static readonly Vector4 Wraplight = UIColor.Hex("#CF503A");
    private static readonly Vector4 Band = UIColor.Hex("#F2C25B");
    private static readonly Vector4 Packface = UIColor.Hex("#25333F");

    public static void Build(UIcontrol ui, Transform root)
    {
        GunPictures.RegisterAll();
        // a gift level draws its gun's picture (a few milliseconds) now, under the loading screen, rather
        // than in the frame the gift opens
        if (UIcontrol.Levelselected > 0 && UIcontrol.Levelselected % 3 == 0)
        {
            int gun = Freegiftpopup.FirstLockedGun();
            if (gun >= 0) GunPictures.Of(gun);
        }
        var world = World.Current;
        world.BeginBuild();
        try
        {
            var popup = Ui.Node(Freegiftpopup.Tracename, root);
            RectTransform.Of(popup).Stretch();
            Ui.Backdrop("Dim", popup.Transform, RewardPopups.Dim).RaycastTarget = true;
            var gift = popup.AddComponent<Freegiftpopup>();

            var content = Ui.Node("Content", popup.Transform);
            RectTransform.Of(content).Place(Ui.Center, Vector2.Zero, new Vector2(1000, 600));
            var c = content.Transform;
            // a card of its own, so the complete screen behind stays out of the way
            Ui.Box("Rim", c, Ui.Center, Vector2.Zero, new Vector2(1006, 606), RewardPopups.Rim, Sprite.RoundedRect(35)).RaycastTarget = true;
            Ui.Box("Panel", c, Ui.Center, Vector2.Zero, new Vector2(1000, 600), RewardPopups.Face, Sprite.RoundedRect(32)).RaycastTarget = false;
            Ui.Label("Title", c, "FREE GIFT!", 58, Ui.Center, new Vector2(0, 248), new Vector2(900, 72), Ui.Accent, bold: true).Shadow = true;

            var packs = Ui.Node("Packs", c);
            RectTransform.Of(packs).Stretch();
            for (int i = 0; i < 3; i++)
            {
                var pack = Ui.Box("Pack" + (i + 1), packs.Transform, Ui.Center, new Vector2((i - 1) * PackGap, PackY), PackSize, Packface, Sprite.RoundedRect(26));
                var b = pack.GameObject.AddComponent<Button>();
                b.TargetGraphic = pack;
                b.PressedColor = new Vector4(0.85f, 0.85f, 0.85f, 1f);
                b.OnClick.Bind(gift, nameof(Freegiftpopup.CheckButtonfunc), i);
                gift.Allpacks[i] = pack.GameObject;
                gift.Allsets[i] = i switch
                {
                    Freegiftpopup.Gunprize => GunSet(pack.Transform, gift),
                    _ => CoinSet(pack.Transform, i, Freegiftpopup.Coins(i)),
                };
                gift.Allcoverimages[i] = Cover(pack.Transform);
            }

            var black = Ui.Box("Blackscreen", packs.Transform, Ui.Center, Vector2.Zero, new Vector2(6000, 6000), UIColor.Hex("#000000B0"));
            black.RaycastTarget = true;
            gift.Blackscreen = black.GameObject;
            gift.Coineffect = CoinBurst(packs.Transform);
            // the line over the packs stays bright over the reveal's dim
            gift.Hinttext = Ui.Label("Hinttext", c, Freegiftpopup.Pickline, 30, Ui.Center, new Vector2(0, 188), new Vector2(900, 40), Ui.Ink, bold: true);

            gift.Content = content;
            // the middle pack first; a gift is not declined, so Escape says to pick one
            frontend.PopupKeys.On(popup, new[] { gift.Allpacks[1], gift.Allpacks[0], gift.Allpacks[2] }, Array.Empty<GameObject?>(), Freegiftpopup.NoBackText);
            popup.SetActive(false);
            ui.Freegiftpopup = popup;
        }
        finally { world.EndBuild(); }
    }

    private static GameObject CoinSet(Transform pack, int kind, int coins)
    {
        var set = Ui.Node(kind == 0 ? "Smallcoins" : "Bigcoins", pack);
        RectTransform.Of(set).Place(Ui.Center, Vector2.Zero, PackSize);
        var t = set.Transform;
        Ui.Box("Glow", t, Ui.Center, new Vector2(0, 50), new Vector2(200, 200), RewardPopups.Spot, Sprite.Circle()).RaycastTarget = false;
        // a bigger prize is a bigger pile
        var pile = kind == 0
            ? new[] { new Vector2(-44, 34), new Vector2(44, 34), new Vector2(0, 58) }
            : new[] { new Vector2(-58, 20), new Vector2(0, 20), new Vector2(58, 20), new Vector2(-29, 58), new Vector2(29, 58), new Vector2(0, 96) };
        foreach (var at in pile) Coin(t, at, 74f);
        Ui.Label("Amount", t, CoinText.Of(coins), 50, Ui.Center, new Vector2(0, -70), new Vector2(240, 60), RewardPopups.Gold, bold: true);
        Ui.Label("Unit", t, "COINS", 22, Ui.Center, new Vector2(0, -114), new Vector2(240, 30), Ui.Muted, bold: true);
        OneLine(t);
        return set;
    }

    private static GameObject GunSet(Transform pack, Freegiftpopup gift)
    {
        var set = Ui.Node("Gun", pack);
        RectTransform.Of(set).Place(Ui.Center, Vector2.Zero, PackSize);
        var t = set.Transform;
        Ui.Box("Glow", t, Ui.Center, new Vector2(0, 40), new Vector2(240, 170), RewardPopups.Spot, Sprite.Circle()).RaycastTarget = false;
        Ui.Box("Glowcore", t, Ui.Center, new Vector2(0, 40), new Vector2(170, 120), RewardPopups.Spotcore, Sprite.Circle()).RaycastTarget = false;
        var img = Ui.Box("Gunimg", t, Ui.Center, new Vector2(0, 40), new Vector2(244, 110), Vector4.One);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        gift.Gunimg = img;
        gift.Gunname = Ui.Label("Gunname", t, "", 22, Ui.Center, new Vector2(0, -70), new Vector2(248, 56), Ui.Ink, bold: true);
        Ui.Label("Unit", t, "NEW RIFLE", 22, Ui.Center, new Vector2(0, -114), new Vector2(240, 30), RewardPopups.Gold, bold: true);
        OneLine(t);
        return set;
    }

    // The face is squeezed to nothing and grown back as it flips in; a label that wrapped would break at the
    // squeezed width ("2,0" over "00"). Every prize text fits its box on one line.
    private static void OneLine(Transform face)
    {
        foreach (var label in face.GameObject.GetComponentsInChildren<Text>(includeInactive: true)) label.WordWrap = false;
    }

    /// <summary>A wrapped present: paper, a ribbon both ways, a bow and a question mark.</summary>
    private static Image Cover(Transform pack)
    {
        var cover = Ui.Box("Cover", pack, Ui.Center, Vector2.Zero, PackSize, Wrap, Sprite.RoundedRect(26));
        cover.RaycastTarget = false;
        var t = cover.Transform;
        // the lid a shade lighter, its lower edge under the ribbon
        Ui.Box("Lid", t, Ui.Center, new Vector2(0, 112.5f), new Vector2(PackSize.X, 115), Wraplight, Sprite.RoundedRect(26)).RaycastTarget = false;
        Ui.Box("Bandup", t, Ui.Center, Vector2.Zero, new Vector2(44, PackSize.Y), Band).RaycastTarget = false;
        Ui.Box("Bandacross", t, Ui.Center, new Vector2(0, 60), new Vector2(PackSize.X, 40), Band).RaycastTarget = false;
        Ui.Box("Bowleft", t, Ui.Center, new Vector2(-34, 98), new Vector2(64, 44), Band, Sprite.Circle()).RaycastTarget = false;
        Ui.Box("Bowright", t, Ui.Center, new Vector2(34, 98), new Vector2(64, 44), Band, Sprite.Circle()).RaycastTarget = false;
        Ui.Box("Knot", t, Ui.Center, new Vector2(0, 90), new Vector2(34, 34), RewardPopups.Coindark, Sprite.Circle()).RaycastTarget = false;
        var mark = Ui.Box("Mark", t, Ui.Center, new Vector2(0, -72), new Vector2(84, 84), Ui.Night, Sprite.Circle());
        mark.RaycastTarget = false;
        Ui.Label("Text", mark.Transform, "?", 56, Ui.Center, Vector2.Zero, new Vector2(84, 84), Band, bold: true);
        OneLine(t);
        return cover;
    }

    /// <summary>Coins around the middle; the popup bursts them out from the centre.</summary>
    private static GameObject CoinBurst(Transform parent)
    {
        var burst = Ui.Node("Coineffect", parent);
        RectTransform.Of(burst).Place(Ui.Center, new Vector2(0, PackY), new Vector2(10, 10));
        // two arcs on the pack's flanks, clear of the line above it
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < 6; k++)
            {
                // Six steps from -40 to 40 degrees, 16 apart; side mirrors them, making twelve
                // coins. Odd steps sit 45 further out and are smaller, which breaks up the arc.
                // The top coin's centre is 260 × sin 40°, about 167 above the burst's, so its edge
                // ends near y 137 on the card, under the hint line's box at 168.
                float a = (-40f + k * 16f) * MathF.PI / 180f;
                float rx = 250f + (k % 2) * 45f;
                Coin(burst.Transform, new Vector2(side * MathF.Cos(a) * rx, MathF.Sin(a) * 260f), k % 2 == 0 ? 50f : 40f);
            }
        burst.SetActive(false);
        return burst;
    }

    private static void Coin(Transform parent, Vector2 at, float size)
    {
        // Face and mark are fractions of the size, so one routine serves the pile's 74 and the
        // burst's 50 and 40.
        var rim = Ui.Box("Coin", parent, Ui.Center, at, new Vector2(size, size), RewardPopups.Coindark, Sprite.Circle());
        rim.RaycastTarget = false;
        Ui.Box("Face", rim.Transform, Ui.Center, Vector2.Zero, new Vector2(size * 0.84f, size * 0.84f), Ui.Accent, Sprite.Circle()).RaycastTarget = false;
        Ui.Box("Mark", rim.Transform, Ui.Center, Vector2.Zero, new Vector2(size * 0.46f, size * 0.46f), RewardPopups.Gold, Sprite.Icon("coin")).RaycastTarget = false;
    }
}
