/*
 * Sits between the mission list and the loading scene. The object hides itself on Awake and
 * appears when Upgradeup is called. From there Backbuttonclicked closes it and schedules the
 * mission list, while Playbuttonclicked leaves a hint and a scene name in Loadinganim's static
 * fields and loads the loading scene. The level comes in through the static
 * UIcontrol.Levelselected.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.level;

namespace Dinoscope.Game.frontend;

/// <summary>
/// Holds the weapon page's place until the real one is built: it shows the chosen level and starts it
/// with the selected gun, and goes back to the mission list.
/// </summary>
public sealed class Weaponpagestandin : Behaviour
{
    public Text? Leveltext;

    public override void Awake() => GameObject.SetActive(false);

    public void Upgradeup()
    {
        var menu = Menupage.Obj;
        if (menu?.Bgimage != null) menu.Bgimage.Sprite = menu.Upgradebg;
        Menupage.BganimStatus(false, Vector4One);
        GameObject.SetActive(true);
        Menupage.Music(menu: false);
        if (Leveltext != null) Leveltext.Value = "LEVEL " + UIcontrol.Levelselected;
        AdManager.instance?.RunActions(AdManager.PageType.Upgrade, UIcontrol.Levelselected, 0);
    }

    public void UpgradeDown()
    {
        Pagemechanics.Closepopup(this);
    }

    public void Disablenow() => GameObject.SetActive(false);

    public void Backbuttonclicked()
    {
        UpgradeDown();
        Pagemechanics.Schedule(Missionselectionpage.Obj, nameof(Missionselectionpage.Missionselectionup));
        Menupage.Playbuttonsound();
    }

    public void Playbuttonclicked()
    {
        var catalogue = LevelCatalogue.Shipped;
        int level = UIcontrol.Levelselected;
        // Levels count from 1 but themes from 0, so level 1 reads Themes[0] below and level 0
        // would index -1. Returning here leaves the page open with nothing changed.
        if (level < 1 || level > catalogue.Count)
        {
            Log.Warn($"level {level} is not in the catalogue; staying on the weapon page");
            return;
        }
        Menupage.Obj?.Loadingset?.SetActive(true);
        Loadinganim.Loadinghint = HudBuilder.LoadingHints[Rng.Range(0, HudBuilder.LoadingHints.Length)];
        // Set before LoadScene, since the choice of level travels only through these static
        // fields.
        Loadinganim.Levelname = LevelCatalogue.SceneNameOfTheme(catalogue.Themes[level - 1]);
        Menupage.Playbuttonsound();
        World.Current.Scenes.LoadScene(SceneCatalog.Loading);
    }

    private static readonly System.Numerics.Vector4 Vector4One = System.Numerics.Vector4.One;
}
