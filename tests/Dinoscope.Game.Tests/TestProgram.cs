/*
 * Turns the test assembly's command line into a call to one of its programs and returns that
 * program's result as the exit code. Main compares the first argument with each command in turn
 * and runs the first whose argument count also fits. WindowProcess.RunSelf and AutoplayLevels
 * start the assembly this way and read the exit code and output back.
 */
using Dinoscope.Game.Tests.Desktop;

namespace Dinoscope.Game.Tests;

/// <summary>
/// The test assembly doubles as a small program, so a test can run drawing code in a process of its own
/// under a virtual display (a window and its GL context never share the test runner's process).
/// </summary>
public static class TestProgram
{
    public static int Main(string[] args)
    {
        // The count is exact for commands without arguments: an extra one matches nothing and ends
        // at the usage line.
        if (args.Length == 1 && args[0] == UiGallery.Command) return UiGallery.Run(Console.Out);
        if (args.Length == 1 && args[0] == UiLayerShots.Command) return UiLayerShots.Run(Console.Out);
        if (args.Length == 1 && args[0] == QualitySwitch.Command) return QualitySwitch.Run(Console.Out);
        if (args.Length == 1 && args[0] == GpuSweep.Command) return GpuSweep.Run(Console.Out);
        if (args.Length == 1 && args[0] == RenderScaleShot.Command) return RenderScaleShot.Run(Console.Out);
        if (args.Length == 1 && args[0] == BatchingShot.Command) return BatchingShot.Run(Console.Out);
        if (args.Length is 1 or 2 && args[0] == LensShot.Command) return LensShot.Run(Console.Out, args.Length == 2 ? args[1] : null);
        if (args.Length >= 1 && args[0] == PromoShots.Command) return PromoShots.Run(args, Console.Out);
        if (args.Length > 0 && args[0] == RewardPopupShots.Command) return RewardPopupShots.Run(args, Console.Out);
        if (args.Length >= 1 && args[0] == GiftShots.Command) return GiftShots.Run(args, Console.Out);
        if (args.Length > 0 && args[0] == MinimapShots.Command) return MinimapShots.Run(args, Console.Out);
        if (args.Length > 0 && args[0] == HudShots.Command) return HudShots.Run(args, Console.Out);
        if (args.Length >= 1 && args[0] == ServicesShots.Command) return ServicesShots.Run(args, Console.Out);
        if (args.Length >= 1 && args[0] == SocialShots.Command) return SocialShots.Run(args, Console.Out);
        if (args.Length > 0 && args[0] == ServicePopupShots.Command) return ServicePopupShots.Run(args, Console.Out);
        // This one gets its arguments without the command in front, unlike the other programs here
        // that take the array.
        if (args.Length >= 1 && args[0] == AdCardShots.Command) return AdCardShots.Run(args[1..], Console.Out);
        // Expects comma-separated levels, such as 1,5,9, and then the folder for their traces.
        if (args.Length == 3 && args[0] == bot.AutoplayLevels.Command) return bot.AutoplayLevels.Run(args[1], args[2]);
        Console.Error.WriteLine($"usage: dotnet Dinoscope.Game.Tests.dll {UiGallery.Command}");
        // Not zero, so a caller that checks the exit code sees an unknown command as a failure.
        return 2;
    }
}
