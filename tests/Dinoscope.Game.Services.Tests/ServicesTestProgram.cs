namespace Dinoscope.Game.Tests;

/// <summary>
/// The test assembly doubles as a small program, so a test can let a game die in a process of its own
/// (an exception nobody catches ends its process, and the test runner must not be that process).
/// </summary>
public static class ServicesTestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == services.CrashOnPurpose.Command) return services.CrashOnPurpose.Run(args[1]);
        Console.Error.WriteLine($"usage: dotnet Dinoscope.Game.Services.Tests.dll {services.CrashOnPurpose.Command} DATA_DIR");
        return 2;
    }
}
