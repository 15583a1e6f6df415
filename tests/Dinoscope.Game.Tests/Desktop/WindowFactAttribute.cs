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

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static bool OnPath(string tool)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (d.Length > 0 && File.Exists(Path.Combine(d, tool))) return true;
        return false;
    }
}
