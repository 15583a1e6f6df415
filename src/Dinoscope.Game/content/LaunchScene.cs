using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.content;

/// <summary>
/// The launch scene. Until the ad scheduler's launch sequence exists it shows the title for a moment and
/// opens the menu by its build position.
/// </summary>
public static class LaunchScene
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Launchcanvas", 0);
        Ui.Backdrop("Background", canvas.Transform, Ui.Night);
        Ui.Label("Title", canvas.Transform, "DINOSCOPE", 96, Ui.Center, new(0, 40), new(900, 140), Ui.Accent, bold: true);
        Ui.Label("Subtitle", canvas.Transform, "a hunter's lens", 32, Ui.Center, new(0, -50), new(900, 60), Ui.Muted);
        new GameObject("Launcher").AddComponent<Launcher>();
        // the scheduler lives for the whole run; every page and level event is reported to it
        LaunchServices.EnsureCreated(runsLaunch: true);
    }
}

/// <summary>Opens the menu (build position 1) shortly after start.</summary>
public sealed class Launcher : Behaviour
{
    public const int MenuBuildIndex = 1;
    public float Delay = 0.5f;

    public override void Start() => Invoke(nameof(Openmenu), Delay);

    public void Openmenu() => World.Current.Scenes.LoadScene(MenuBuildIndex);
}
