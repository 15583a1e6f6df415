using System.Globalization;
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content;

/// <summary>
/// A plain menu scene until the real menu pages are built: title, progress, and a row of the ten levels
/// (the unlocked ones can be played) with a button for the newest one.
/// </summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Menucanvas", 0);
        Ui.Backdrop("Background", canvas.Transform, Ui.Night);
        Ui.Backdrop("Panel", canvas.Transform, Ui.Panel, 90f);
        Ui.Label("Title", canvas.Transform, "DINOSCOPE", 84, Ui.Top, new(0, -140), new(900, 120), Ui.Accent, bold: true);
        var coins = Ui.Label("Coinstext", canvas.Transform, "", 32, Ui.Center, new(0, 90), new(900, 50));
        var levels = Ui.Label("Levelstext", canvas.Transform, "", 28, Ui.Center, new(0, 44), new(900, 44), Ui.Muted);
        var menu = new GameObject("Menu").AddComponent<MenuPlaceholder>();
        menu.Coinstext = coins;
        menu.Levelstext = levels;

        int count = LevelCatalogue.Shipped.Count;
        menu.Levelbuttons = new Button?[count];
        for (int i = 0; i < count; i++)
        {
            float x = (i - (count - 1) / 2f) * 92f;
            var img = Ui.Box("Level" + (i + 1) + "button", canvas.Transform, Ui.Center, new Vector2(x, -40), new Vector2(78, 78), Ui.Accent, Sprite.RoundedRect(18));
            var b = img.GameObject.AddComponent<Button>();
            b.TargetGraphic = img;
            b.OnClick.Bind(menu, nameof(MenuPlaceholder.Playlevel), i + 1);
            Ui.Label("Text", img.Transform, (i + 1).ToString(CultureInfo.InvariantCulture), 32, Ui.Center, Vector2.Zero, new Vector2(78, 78), Ui.Night, bold: true);
            menu.Levelbuttons[i] = b;
        }
        var playImg = Ui.Box("Playbutton", canvas.Transform, Ui.Center, new Vector2(0, -170), new Vector2(360, 86), Ui.Leaf, Sprite.RoundedRect(24));
        var play = playImg.GameObject.AddComponent<Button>();
        play.TargetGraphic = playImg;
        play.OnClick.Bind(menu, nameof(MenuPlaceholder.Playnewest));
        menu.Playtext = Ui.Label("Text", playImg.Transform, "HUNT", 38, Ui.Center, Vector2.Zero, new Vector2(360, 86), Ui.Night, bold: true);
        menu.Loadingtext = Ui.Label("Loadingtext", canvas.Transform, "", 22, Ui.Bottom, new(0, 120), new(1000, 36), Ui.Muted);
    }
}

/// <summary>Writes the first-run values when the menu is created, shows the player's progress and starts a level.</summary>
public sealed class MenuPlaceholder : Behaviour
{
    public Text? Coinstext;
    public Text? Levelstext;
    public Text? Playtext;
    public Text? Loadingtext;
    public Button?[] Levelbuttons = Array.Empty<Button?>();

    public override void Awake() => Upgradepage.Initializedata();

    public override void Start()
    {
        int unlocked = Prefs.GetInt(Upgradepage.Totalmissionsunlocked);
        if (Coinstext != null) Coinstext.Value = "Coins: " + Upgradepage.CheckCash().ToString(CultureInfo.InvariantCulture);
        if (Levelstext != null) Levelstext.Value = "Levels unlocked: " + unlocked.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < Levelbuttons.Length; i++)
            if (Levelbuttons[i] != null) Levelbuttons[i]!.Interactable = i + 1 <= unlocked;
        if (Playtext != null) Playtext.Value = "HUNT · LEVEL " + Newest().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The newest unlocked level, within the catalogue.</summary>
    public static int Newest() => Math.Clamp(Prefs.GetInt(Upgradepage.Totalmissionsunlocked), 1, LevelCatalogue.Shipped.Count);

    public void Playnewest() => Playlevel(Newest());

    /// <summary>Goes to level <paramref name="level"/> through the loading screen, when it is unlocked.</summary>
    public void Playlevel(int level)
    {
        var catalogue = LevelCatalogue.Shipped;
        if (level < 1 || level > catalogue.Count || level > Prefs.GetInt(Upgradepage.Totalmissionsunlocked))
        {
            Log.Warn($"level {level} is not unlocked");
            return;
        }
        UIcontrol.Levelselected = level;
        string hint = HudBuilder.LoadingHints[Rng.Range(0, HudBuilder.LoadingHints.Length)];
        if (Loadingtext != null) Loadingtext.Value = hint;
        Loadinganim.Loadinghint = hint;
        Loadinganim.Levelname = LevelCatalogue.SceneNameOfTheme(catalogue.Themes[level - 1]);
        World.Current.Scenes.LoadScene(SceneCatalog.Loading);
    }
}
