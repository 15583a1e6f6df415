using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.Tests.adnetworks;

/// <summary>One "ad" trace event.</summary>
public readonly record struct AdEvent(int Network, string Kind, bool Shown, string Event);

/// <summary>
/// A headless run on the menu with the real scheduler and house networks. The networks answer at once and
/// never fill until a test says otherwise, and interstitials are allowed from the first launch.
/// </summary>
public sealed class SchedulerFixture : IDisposable
{
    private readonly List<string> _trace = new();

    public SchedulerFixture(Action<GameOptions>? configure = null, bool toMenu = true, string? dataDir = null)
    {
        Trace.Written += OnTrace;
        Game = new TestGame(configure, dataDir);
        Reachability.IsAvailable = true;
        foreach (var n in new[] { Primary, Service, Secondary })
        {
            n.LoadSeconds = 0f;
            n.InterstitialFill = n.RewardedFill = 0f;
        }
        Ads.AdsStartFromSession = 1;
        // as a configuration with the secondary network on would have it; the service starts where a test says
        Secondary.Start("test");
        if (toMenu) Assert.True(Game.StepUntilScene(SceneCatalog.Menu, 2));
    }

    public TestGame Game { get; }
    public AdManager Ads => AdManager.instance!;
    public AllAdsHandler All => AllAdsHandler.instance!;
    public FacebookAdHandler Fb => FacebookAdHandler.instance!;
    public HouseAdNetwork Primary => (HouseAdNetwork)All.Primary;
    public HouseAdNetwork Service => (HouseAdNetwork)All.Service;
    public HouseAdNetwork Secondary => (HouseAdNetwork)Fb.Secondary;
    public double Now => Game.World.Clock.Time;

    public static void Fill(HouseAdNetwork n, float fill) => n.InterstitialFill = n.RewardedFill = fill;

    /// <summary>The player skips the video on screen: the card's skip button, or the stand-in's skip in a run without cards.</summary>
    public static void SkipVideo()
    {
        if (AdCards.Obj is { IsShowing: true } cards) cards.Skipadvideo();
        else HouseAdNetwork.SkipShowing();
    }

    /// <summary>Steps frames until the game clock reaches <paramref name="time"/> seconds.</summary>
    public void StepTo(double time, float dt = TestGame.Frame)
    {
        while (Now < time - 1e-9)
        {
            Game.Step(1, dt);
            // a player who closes each interstitial card as soon as it lets them (the game is held meanwhile)
            if (AdCards.Obj is { IsShowing: true } cards) cards.Closeadcard();
        }
    }

    public void ClearTrace() => _trace.Clear();

    public List<AdEvent> AdEvents()
    {
        var list = new List<AdEvent>();
        foreach (var line in _trace)
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            if (e.GetProperty("ev").GetString() != "ad") continue;
            list.Add(new AdEvent(e.GetProperty("network").GetInt32(), e.GetProperty("kind").GetString()!,
                e.GetProperty("shown").GetBoolean(), e.GetProperty("event").GetString()!));
        }
        return list;
    }

    /// <summary>The networks whose card opened, in order.</summary>
    public List<int> Opened(string kind) =>
        AdEvents().Where(e => e.Kind == kind && e.Event == "opened").Select(e => e.Network).ToList();

    public List<string> Toasts() => Events("toast").Select(e => e.GetProperty("text").GetString()!).ToList();

    public List<JsonElement> Events(string ev)
    {
        var list = new List<JsonElement>();
        foreach (var line in _trace)
        {
            var e = JsonDocument.Parse(line).RootElement;
            if (e.GetProperty("ev").GetString() == ev) list.Add(e);
        }
        return list;
    }

    private void OnTrace(string line)
    {
        lock (_trace) _trace.Add(line);
    }

    public void Dispose()
    {
        Trace.Written -= OnTrace;
        Game.Dispose();
    }
}
