using Dinoscope.Game.level;

namespace Dinoscope.Game.player;

/// <summary>The rifle's one call into the basic tutorial: the reload step.</summary>
internal static class TutorialHook
{
    public const int WaitingForReload = 2;
    public const int ReloadStep = 3;

    /// <summary>The live basic tutorial, or null.</summary>
    public static IBasictutorial? Find() => Tutorials.Basic;

    public static void OnReload(IBasictutorial tutorial)
    {
        if (tutorial.count != WaitingForReload) return;
        tutorial.count = ReloadStep;
        tutorial.Enabletexts(ReloadStep);
        var button = tutorial.Shootbtn;
        if (button != null) button.RaycastTarget = false;
    }
}
