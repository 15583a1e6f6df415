using Dinoscope.Game.content;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game;

namespace Dinoscope.Desktop;

/// <summary>Picks the window backend or the headless one.</summary>
internal static class Backends
{
    /// <summary>Set to 1 to open the renderer's showcase, as --demo does.</summary>
    public const string ShowcaseVariable = "DINOSCOPE_SHOWCASE";

    public static IHostBackend Create(CommandLineOptions options, GameApp app)
    {
        bool showcase = options.Demo || Environment.GetEnvironmentVariable(ShowcaseVariable) == "1";
        if (showcase) ShowcaseScene.Open(app.World);
        if (options.Game.Headless) return new HeadlessBackend { PaceWhile = GameApp.WaitsOnNetwork };
        return new RaylibBackend(options, app.World);
    }
}
