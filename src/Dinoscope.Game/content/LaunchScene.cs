using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.content;

/// <summary>
/// The launch scene: the title art under the splash. The scheduler made here runs the launch (splash,
/// launch count, the wait for the first menu ad, the menu) and lives on for the whole run.
/// </summary>
public static class LaunchScene
{
    public const int LoadingSortOrder = LaunchServices.OverlaySortOrder - 1;

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Launchcanvas", 0);
        Ui.Backdrop("Background", canvas.Transform, Ui.Night);
        Ui.Label("Title", canvas.Transform, "DINOSCOPE", 96, Ui.Center, new(0, 40), new(900, 140), Ui.Accent, bold: true);
        Ui.Label("Subtitle", canvas.Transform, "a hunter's lens", 32, Ui.Center, new(0, -50), new(900, 60), Ui.Muted);
        LaunchServices.EnsureCreated(runsLaunch: true);
    }

    /// <summary>
    /// The loading screen of the launch, on the long-lived object: it stays up across the menu's load and
    /// the scheduler hides it once the menu scene is there. Drawn under the popups and the splash.
    /// </summary>
    public static GameObject BuildLoading(Transform parent)
    {
        var canvas = Ui.Canvas("Loading", LoadingSortOrder, parent);
        var strip = Ui.Box("Strip", canvas.Transform, Ui.Bottom, new(0, 70), new(420, 64), Ui.Panel);
        Ui.Label("Loadingtext", strip.Transform, "LOADING", 36, Ui.Center, new(0, 0), new(400, 56), Ui.Ink, bold: true);
        canvas.GameObject.SetActive(false);
        return canvas.GameObject;
    }
}
