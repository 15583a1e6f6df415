/*
 * Checks the menu from stored progress to a running level. The saved count of unlocked missions
 * decides which level buttons are interactable, and a scripted tap on the hunt button then leads
 * through the loading scene into the level scene with level 3 selected. The count must be stored
 * before the menu scene is loaded.
 */
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.frontend;

[Collection("World")]
public sealed class MenuTests
{
    [Fact]
    public void Only_unlocked_levels_can_be_chosen_and_hunt_takes_the_newest_through_loading()
    {
        using var game = new TestGame();
        Assert.True(game.StepUntilScene(SceneCatalog.Menu));
        Prefs.SetInt(Upgradepage.Totalmissionsunlocked, 3);
        game.World.Scenes.LoadScene(SceneCatalog.Menu); // the menu reads the store when it starts
        game.Step(3);
        var menu = game.World.FindObjectOfType<MenuPlaceholder>()!;
        // one button per level of the catalogue, the first three open
        Assert.Equal(Enumerable.Range(1, LevelCatalogue.Shipped.Count).Select(n => n <= 3),
            menu.Levelbuttons.Select(b => b!.Interactable));

        var input = new ScriptedInput();
        Input.System.AddSource(input);
        var hunt = UISystem.Current.FindBoundButton(nameof(MenuPlaceholder.Playnewest))!;
        input.FingerDown(9, hunt.RectTransform.ScreenRect.Center);
        // The press gets a frame of its own, so the game sees the finger go down before it sees it
        // lifted.
        game.Step();
        input.FingerUp(9);
        Assert.True(game.StepUntilScene(SceneCatalog.Loading, 1));
        Assert.True(game.StepUntilScene(Theme1Scene.Name, 3));
        Assert.Equal(3, UIcontrol.Levelselected);
    }
}
