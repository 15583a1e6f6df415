
using System.Text;
using System.Text.Json;
using Dinoscope.Desktop;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.bot;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;
using Dinoscope.Game.platform;
using Dinoscope.Game.player;
using Content = Dinoscope.Game.content;

namespace Dinoscope.Game.Tests;

/// <summary>
/// Whole runs against a configuration server on the loopback interface: the documents switch the ads and
/// offers on, the house networks serve the videos, and the trace tells what happened on the way.
/// </summary>
[Collection("World")]
public sealed class AdsEndToEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dinoscope-ads-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly RemoteServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The shipped sample documents and pictures, with their addresses pointed at <paramref name="server"/>.</summary>
    private static void ServeSamples(RemoteServer server, Func<string, string>? editCommon = null)
    {
        foreach (var file in Directory.GetFiles(RemoteConfigTests.SampleFolder()))
        {
            var bytes = File.ReadAllBytes(file);
            string name = Path.GetFileName(file);
            if (name.EndsWith(".xml", StringComparison.Ordinal))
            {
                string text = Encoding.UTF8.GetString(bytes).Replace("http://127.0.0.1:8000/", server.Url);
                if (name == "allcomman.xml" && editCommon != null) text = editCommon(text);
                bytes = Encoding.UTF8.GetBytes(text);
            }
            server.Bytes(name, bytes);
        }
    }

    /// <summary>One launch of the real executable, headless, with the bot playing.</summary>
    private List<JsonElement> Run(RemoteServer server, int launch, double seconds)
    {
        string trace = Path.Combine(_dir, $"trace{launch}.jsonl");
        string[] args = { "--headless", "--autoplay", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(_dir, "data"), "--trace", trace, "--seed", "5", "--config-url", server.Url };
        Assert.Equal(0, Program.Run(args, TextWriter.Null, TextWriter.Null));
        return File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static IEnumerable<JsonElement> Events(List<JsonElement> trace, string ev) =>
        trace.Where(e => e.GetProperty("ev").GetString() == ev);

    private static int[] Deltas(List<JsonElement> trace) => Events(trace, "coins").Select(e => e.GetProperty("delta").GetInt32()).ToArray();

    /// <summary>What was paid in; a purchase is a negative delta.</summary>
    private static int[] Credits(List<JsonElement> trace) => Deltas(trace).Where(d => d > 0).ToArray();

    private static int Balance(List<JsonElement> trace) =>
        trace[^1].GetProperty("store").GetProperty("ints").GetProperty(Upgradepage.Totalcash).GetInt32();

    [Fact]
    public void The_executable_with_the_sample_configuration_shows_ads_and_offers_between_hunts()
    {
        ServeSamples(_server);
        var run = Run(_server, 1, 130);
        Assert.True(Events(run, "config").Count(e => e.TryGetProperty("applied", out var a) && a.GetBoolean()) == 2, "both documents applied");
        Assert.True(Events(run, "outcome").Count() >= 2);
        // the sample lists the first levels for the gun offer; what a video unlocked follows the offer order
        Assert.Contains(Events(run, "popup"), e => e.GetProperty("name").GetString() == "Watchvideoupgradepopup" && e.GetProperty("open").GetBoolean());
        var unlocked = Events(run, "unlock").Select(e => e.GetProperty("gun").GetInt32()).ToArray();
        Assert.Equal(new[] { 5, 18, 22 }.Take(unlocked.Length), unlocked);
        Assert.Contains(Events(run, "ad"), e => e.GetProperty("kind").GetString() == "rewarded" && e.GetProperty("event").GetString() == "opened");
        Assert.Contains(Events(run, "ad"), e => e.GetProperty("kind").GetString() == "interstitial" && e.GetProperty("event").GetString() == "opened");
        Assert.Contains(Events(run, "popup"), e => e.GetProperty("name").GetString() == "MenuAdPage");
    }

    // ---- in-process runs: the real game, stepped by the test, against the same kind of server ----

    private readonly ScriptedInput _input = new();
    private readonly List<JsonElement> _events = new();
    private int _finger = 80;

    private void OnTrace(string json)
    {
        using var doc = JsonDocument.Parse(json);
        lock (_events) _events.Add(doc.RootElement.Clone());
    }

    private TestGame Start(Action<GameOptions> configure, string videoRotation = "2")
    {
        // videos from the given networks only, and no menu ad over the pages these runs go through
        ServeSamples(_server, t => t.Replace("RotationRewardType=\"2_3\"", $"RotationRewardType=\"{videoRotation}\"").Replace("MenuAdInPages=\"1_0_0_1_0\"", "MenuAdInPages=\"0_0_0_0_0\""));
        Trace.Written -= OnTrace;
        lock (_events) _events.Clear();
        Trace.Written += OnTrace;
        var game = new TestGame(o => { o.ConfigUrl = _server.Url; configure(o); }, Path.Combine(_dir, "data"));
        Input.System.AddSource(_input);
        RemoteConfigs.Settle(game);
        Assert.True(XMLLoadHandler.Instance!.IsXmlDataLoaded);
        // past the splash to the menu, unless the run starts in a level
        if (game.App.Options.Level == null) Assert.True(game.StepUntilScene(Content.SceneCatalog.Menu, 5));
        // the primary network fills every load and answers at once, so the run does not hang on a dice roll
        var primary = (HouseAdNetwork)AllAdsHandler.instance!.Primary;
        primary.RewardedFill = 1f;
        primary.LoadSeconds = 0.2f;
        primary.VideoSeconds = 3f;
        AllAdsHandler.instance.RequestAdmobRewardBasedVideo();
        StepUntil(game, () => primary.IsLoaded(AdFormat.RewardedVideo), 5);
        return game;
    }

    private void Tap(TestGame game, string operation)
    {
        var button = UISystem.Current.FindBoundButton(operation);
        Assert.True(button != null, $"no visible button for {operation}");
        int id = _finger++;
        _input.FingerDown(id, button!.RectTransform.ScreenRect.Center);
        game.Step();
        _input.FingerUp(id);
        game.Step();
    }

    private void StepUntil(TestGame game, Func<bool> done, double gameSeconds, Func<string>? state = null)
    {
        double end = game.World.Clock.UnscaledTime + gameSeconds;
        while (!done() && game.World.Clock.UnscaledTime < end) game.Step();
        Assert.True(done(), "the run did not get there in time; " + state?.Invoke() + "; last events: "
            + string.Join(" ", Of("ad").Concat(Of("toast")).Concat(Of("popup")).TakeLast(12).Select(e => e.GetRawText())));
    }

    private IEnumerable<JsonElement> Of(string ev)
    {
        lock (_events) return _events.Where(e => e.GetProperty("ev").GetString() == ev).ToList();
    }

    [Fact]
    public void A_hunt_lost_to_time_goes_on_after_a_watched_video_with_its_full_time_and_is_then_won()
    {
        using var game = Start(o => o.Level = 2); // the tutorial levels 1 and 3 never run out of time
        try
        {
            game.StepSeconds(5.2);
            Tap(game, nameof(UIcontrol.CloseLevelobjectivepopup));
            var ui = UIcontrol.Obj!;
            int fullTime = ui.CurrentLevel.Leveltimervalue;

            // the hunter waits the clock out
            StepUntil(game, () => UIcontrol.Isresumepageopened, fullTime + 10, () => $"timer {ui.Leveltimervalue} of {fullTime}");
            Assert.True(ui.Leveltimervalue <= 0f);
            Assert.Equal(UIcontrol.FullTimeText, ui.Resumetyptext!.Value);

            Tap(game, nameof(UIcontrol.Watchvideobuttonclicked));
            Assert.True(Presentation.Ads is { IsShowing: true } || HouseAdNetwork.Showing != null, "the video card is up");
            StepUntil(game, () => !UIcontrol.Isresumepageopened && HouseAdNetwork.Showing == null, 10);
            Assert.False(ui.Levelfinishedstatus);
            Assert.InRange(ui.Leveltimervalue, fullTime - 1f, fullTime);
            Assert.Equal(100f, playercontroller.Obj!.hitpoints);

            // then the bot finishes the hunt through the same input a player gives
            var bot = new AutoplayBot();
            bot.Attach(game.World);
            double end = game.World.Clock.UnscaledTime + fullTime;
            while (!ui.Levelfinishedstatus && game.World.Clock.UnscaledTime < end)
            {
                bot.Think(game.World.Clock.UnscaledTime);
                game.Step();
            }

            // the complete screen promotes another game; a tap hands its store link to the browser
            StepUntil(game, () => UISystem.Current.FindBoundButton(nameof(Internaladvertisement.Advertisementgamesbuttonclicked)) != null, 15);
            Tap(game, nameof(Internaladvertisement.Advertisementgamesbuttonclicked));
        }
        finally { Trace.Written -= OnTrace; }

        // the sample asks for a rating after level 2: the bot rates, and with no store page configured it is
        // thanked with nothing opened; the promoted game's link is the only page handed to the browser
        Assert.Contains(Of("popup"), e => e.GetProperty("name").GetString() == Dinoscope.Game.services.RatePopHandler.PopupName);
        Assert.Equal(new[] { AdManager.instance!.MgLinkToList[0] }, Of("open").Select(e => e.GetProperty("url").GetString()));

        var outcome = Assert.Single(Of("outcome"));
        Assert.Equal("complete", outcome.GetProperty("result").GetString());
        var video = Of("ad").Where(e => e.GetProperty("kind").GetString() == "rewarded" && e.GetProperty("shown").GetBoolean())
            .Select(e => (e.GetProperty("network").GetInt32(), e.GetProperty("event").GetString()!)).ToList();
        Assert.Equal(new[] { (2, "opened"), (2, "rewarded"), (2, "finished") }, video.Take(3));
        Assert.Contains(Of("popup"), e => e.GetProperty("name").GetString() == "Resumepage");
        Assert.Equal(new[] { 400 }, Of("coins").Select(e => e.GetProperty("delta").GetInt32()));
    }

    [Fact]
    public void The_level_3_guide_turns_2999_coins_into_5999_through_a_house_video()
    {
        using var game = Start(_ => { });
        try
        {
            Assert.Equal(Content.SceneCatalog.Menu, game.SceneName);
            Prefs.SetString(Upgradepage.Gunsunlocked, Upgradepage.FirstRunGuns);
            Prefs.SetInt(Upgradepage.Totalcash, 2999);
            Prefs.SetString(Upgradepage.Manualpurchasestatus, "Showupgrade");
            UIcontrol.Levelselected = 3;
            Upgradepage.Obj!.Upgradeup();
            game.StepSeconds(0.6);
            Assert.True(Upgradepage.Obj._Manualpurchaseref!.Popupisactive);

            Tap(game, nameof(Manualpurchaseupgrade.Watchvideobutton));
            StepUntil(game, () => Upgradepage.CheckCash() != 2999, 10);
        }
        finally { Trace.Written -= OnTrace; }

        Assert.Equal(5999, Upgradepage.CheckCash());
        Assert.Equal(new[] { 3000 }, Of("coins").Select(e => e.GetProperty("delta").GetInt32()));
        Assert.Contains(Of("ad"), e => e.GetProperty("kind").GetString() == "rewarded" && e.GetProperty("event").GetString() == "rewarded");
    }

    /// <summary>The bot plays until <paramref name="done"/> or the time (real seconds of the run) is up.</summary>
    private static void PlayWithBot(TestGame game, Func<bool> done, double seconds)
    {
        var bot = new AutoplayBot();
        bot.Attach(game.World);
        double end = game.World.Clock.UnscaledTime + seconds;
        while (!done() && game.World.Clock.UnscaledTime < end)
        {
            bot.Think(game.World.Clock.UnscaledTime);
            game.Step();
        }
    }

    private int[] Deltas() => Of("coins").Select(e => e.GetProperty("delta").GetInt32()).ToArray();

    [Fact]
    public void Over_three_launches_the_gun_offer_gives_guns_5_18_and_22_and_the_daily_reward_pays_2000_for_a_video_or_1000_without()
    {
        try
        {
            // launch 1: levels 1 to 4 are listed for the offer; the fourth finds every offered gun owned
            using (var game = Start(_ => { }))
            {
                PlayWithBot(game, () => Of("outcome").Count() >= 4 && UIcontrol.Obj == null && Watchvideoupgradescript.Obj is not { Popupopened: true }, 400);
                Assert.Equal(new[] { 1, 2, 3, 4 }, Of("outcome").Select(e => e.GetProperty("level").GetInt32()).Take(4));
                Assert.Equal(new[] { 5, 18, 22 }, Of("unlock").Select(e => e.GetProperty("gun").GetInt32()));
                Assert.Equal(3, Of("popup").Count(e => e.GetProperty("name").GetString() == "Watchvideoupgradepopup" && e.GetProperty("open").GetBoolean()));
                Assert.True(Of("ad").Count(e => e.GetProperty("kind").GetString() == "rewarded" && e.GetProperty("event").GetString() == "rewarded") >= 3);
                Assert.DoesNotContain(Of("popup"), e => e.GetProperty("name").GetString() == "Dailyrewardpopup");
            }
            int before = Prefs.GetInt(Upgradepage.Totalcash);

            // launch 2: the daily reward, taken with a video
            using (var game = Start(_ => { }))
            {
                PlayWithBot(game, () => Deltas().Length > 0, 20);
                Assert.Contains(Of("popup"), e => e.GetProperty("name").GetString() == "Dailyrewardpopup" && e.GetProperty("open").GetBoolean());
                Assert.Equal(new[] { 2000 }, Deltas());
                Assert.Equal(before + 2000, Upgradepage.CheckCash());
            }

            // launch 3: a rotation of no network, and no video loaded anywhere, so the bot claims the plain reward
            using (var game = Start(_ => { }, videoRotation: "1"))
            {
                var primary = (HouseAdNetwork)AllAdsHandler.instance!.Primary;
                primary.RewardedFill = 0f;
                primary.Destroy(AdFormat.RewardedVideo);
                PlayWithBot(game, () => Deltas().Length > 0, 20);
                Assert.Equal(new[] { 1000 }, Deltas());
                Assert.Equal(before + 3000, Upgradepage.CheckCash());
                Assert.Contains(Of("toast"), e => e.GetProperty("text").GetString() == AllAdsHandler.FallbackNotReadyToast);
            }
        }
        finally { Trace.Written -= OnTrace; }
    }
}
