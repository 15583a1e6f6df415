using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game;

namespace Dinoscope.Desktop;

/// <summary>Picks the window backend or the headless one.</summary>
internal static class Backends
{
    public static IHostBackend Create(CommandLineOptions options, GameApp app)
    {
        if (options.Game.Headless) return new HeadlessBackend();
        Log.Warn("no window backend in this build yet; running headless");
        return new HeadlessBackend();
    }
}
