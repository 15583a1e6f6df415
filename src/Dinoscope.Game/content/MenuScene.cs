using System.Globalization;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.frontend;

namespace Dinoscope.Game.content;

/// <summary>A plain menu scene: title and progress, until the real menu pages are built.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Menucanvas", 0);
        Ui.Backdrop("Background", canvas.Transform, Ui.Night);
        Ui.Backdrop("Panel", canvas.Transform, Ui.Panel, 120f);
        Ui.Label("Title", canvas.Transform, "DINOSCOPE", 84, Ui.Top, new(0, -150), new(900, 120), Ui.Accent, bold: true);
        var coins = Ui.Label("Coinstext", canvas.Transform, "", 36, Ui.Center, new(0, 10), new(900, 60));
        var levels = Ui.Label("Levelstext", canvas.Transform, "", 36, Ui.Center, new(0, -50), new(900, 60), Ui.Muted);
        var menu = new GameObject("Menu").AddComponent<MenuPlaceholder>();
        menu.Coinstext = coins;
        menu.Levelstext = levels;
    }
}

/// <summary>Writes the first-run values when the menu is created, and shows the player's progress.</summary>
public sealed class MenuPlaceholder : Behaviour
{
    public Text? Coinstext;
    public Text? Levelstext;

    public override void Awake() => Upgradepage.Initializedata();

    public override void Start()
    {
        if (Coinstext != null) Coinstext.Value = "Coins: " + Upgradepage.CheckCash().ToString(CultureInfo.InvariantCulture);
        if (Levelstext != null)
            Levelstext.Value = "Levels unlocked: " + Engine.Storage.Prefs.GetInt(Upgradepage.Totalmissionsunlocked).ToString(CultureInfo.InvariantCulture);
    }
}
