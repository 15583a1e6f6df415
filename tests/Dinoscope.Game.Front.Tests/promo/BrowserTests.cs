/*
 * Checks link opening at two levels: XdgOpener is run directly against good and bad programs, and
 * Browser.Open is run against a recorder that starts nothing. Both log why a link failed, so the
 * constructor collects warnings and toasts through static events. Dispose detaches those handlers
 * and clears the static opener, so nothing leaks into the next test.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.Tests.promo;

/// <summary>Links the opener cannot take: too long for the system, or an opener that will not start.</summary>
[Collection("World")]
public sealed class BrowserTests : IDisposable
{
    private readonly List<string> _warnings = new();
    private readonly List<string> _toasts = new();
    private readonly Action<LogLevel, string> _onLog;
    private readonly string _notExecutable = Path.Combine(Path.GetTempPath(), "dinoscope-opener-" + Guid.NewGuid().ToString("N"));

    public BrowserTests()
    {
        // The delegate is kept in a field because Dispose must unsubscribe the same instance. The
        // lock covers log lines written from another thread.
        _onLog = (level, m) => { if (level == LogLevel.Warning && m.StartsWith("browser:")) lock (_warnings) _warnings.Add(m); };
        Log.Written += _onLog;
        Browser.NotOpened += _toasts.Add;
    }

    public void Dispose()
    {
        Log.Written -= _onLog;
        Browser.NotOpened -= _toasts.Add;
        Browser.Opener = null;
        // File.Delete ignores a missing file, so cases that do not create it need no check.
        File.Delete(_notExecutable);
    }

    // a short address that escaping turns into 180 000 characters, past what the system hands to a program
    private static readonly Uri Long = new("https://s.example/?q=" + new string('é', 30000));
    private static readonly Uri Short = new("https://s.example/fossil");

    private sealed class Recorder : IUrlOpener
    {
        public readonly List<Uri> Asked = new();
        public bool Open(Uri address) { Asked.Add(address); return true; }
    }

    [Theory]
    [InlineData("a program that starts", "true", false, null)]
    [InlineData("a missing program", "dinoscope-no-such-opener", false, "is not installed (package xdg-utils)")]
    [InlineData("an address past the system's argument limit", "true", true, "too long to hand to true (argument list too long)")]
    [InlineData("a program without the right to run", "", false, "permission denied")]
    public void The_opener_says_why_a_link_was_not_opened(string label, string program, bool longLink, string? says)
    {
        _ = label;
        if (program == "")
        {
            // A newly written file has no execute bit, so starting it fails with a permission
            // error although it exists.
            File.WriteAllText(_notExecutable, "#!/bin/sh\n");
            program = _notExecutable;
        }
        bool opened = new XdgOpener(program).Open(longLink ? Long : Short);

        Assert.Equal(says == null, opened);
        if (says == null) { Assert.Empty(_warnings); return; }
        string line = Assert.Single(_warnings);
        Assert.Contains(says, line);
        if (!says.Contains("not installed")) Assert.DoesNotContain("not installed", line);
        // The address alone can be 180,000 characters, so this holds only if the warning shortens
        // it.
        Assert.True(line.Length < 400, line);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_over_the_length_limit_is_refused_before_anything_starts_and_toasted(bool escapedOnly)
    {
        var opener = new Recorder();
        Browser.Opener = opener;
        // long as typed, or short as typed and long once escaped
        string address = escapedOnly ? "https://s.example/?q=" + new string('é', 2000) : "https://s.example/?q=" + new string('a', 200_000);

        Assert.False(Browser.Open(address));
        Assert.Empty(opener.Asked);
        Assert.Equal(new[] { Browser.NotOpenedToast }, _toasts);
        Assert.Contains($"longer than {Browser.MaxAddressLength}", Assert.Single(_warnings));

        // That is 8,021 characters, which passes, while 2,000 escaped letters at six characters
        // each plus the prefix make 12,021 and are refused.
        Assert.True(Browser.Open("https://s.example/?q=" + new string('a', 8000)));
        Assert.Single(opener.Asked);
    }
}
