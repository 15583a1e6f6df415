namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// A test that opens a real window. Without a display and without xvfb-run it is reported as skipped, with
/// what to install; with DINOSCOPE_REQUIRE_WINDOW=1 (CI, which installs Xvfb) it runs regardless, so a
/// missing virtual display fails loudly instead of passing quietly.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public const string RequireVariable = "DINOSCOPE_REQUIRE_WINDOW";
    public const string InstallHint = "no display and no xvfb-run: install Xvfb (apt-get install xvfb xauth) to run the window tests";

    /// <param name="what">what the test shows; a skipped test's line carries it with the reason, since the
    /// test runner's summary prints names but not skip reasons</param>
    public WindowFactAttribute(string what)
    {
        Skip = SkipReason(HasXvfbRun, HasDisplay, Environment.GetEnvironmentVariable(RequireVariable));
        if (Skip != null) DisplayName = $"{what} (skipped: {Skip})";
    }

    /// <summary>Why a window test cannot run here, or null when it runs.</summary>
    public static string? SkipReason(bool xvfbRun, bool display, string? require) =>
        xvfbRun || display || require == "1" ? null : InstallHint;

    public static bool HasXvfbRun => OnPath("xvfb-run");

    public static bool HasXdotool => OnPath("xdotool");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    internal static bool OnPath(string tool)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (d.Length > 0 && File.Exists(Path.Combine(d, tool))) return true;
        return false;
    }
}

/// <summary>
/// A window test driven by real X input (xdotool under Xvfb). Skipped where either is missing, unless a window
/// is required (CI installs both), where it runs and fails saying what is missing.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RealInputFactAttribute : FactAttribute
{
    public const string InstallHint = "real input needs xvfb-run and xdotool (apt-get install xvfb xauth xdotool)";

    public RealInputFactAttribute(string what)
    {
        bool have = WindowFactAttribute.HasXvfbRun && WindowFactAttribute.HasXdotool;
        if (!have && Environment.GetEnvironmentVariable(WindowFactAttribute.RequireVariable) != "1")
        {
            Skip = InstallHint;
            DisplayName = $"{what} (skipped: {Skip})";
        }
    }
}
