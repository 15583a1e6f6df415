/*
 * Lets the bot play whole games without a display and judges them by the trace alone. Each test
 * subscribes a handler to the static Trace.Written event before creating the game, attaches the
 * game to a GameLoop, runs it up to a time limit and then examines the collected events. The
 * handler is removed in a finally block, since it would otherwise go on collecting events from
 * later tests.
 */
using System.Text.Json;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.bot;

/// <summary>
/// Shares the World collection because the trace event is static: a game running in parallel would
/// write its events into these lists.
/// </summary>
[Collection("World")]
public sealed class AutoplayGiftTests
{
    /// <summary>A run started in a level ends when the bot leaves it: its last outcome is that level's.</summary>
    [Fact]
    public void A_run_started_in_a_level_ends_when_the_bot_leaves_it()
    {
        var events = new List<JsonElement>();
        // Clone detaches the element from its JsonDocument, so it can be kept in the list and read
        // after the run.
        void OnTrace(string line) => events.Add(JsonDocument.Parse(line).RootElement.Clone());
        Trace.Written += OnTrace;
        double ran;
        try
        {
            using var game = new TestGame(o => { o.Level = 2; o.Autoplay = true; });
            var loop = new GameLoop(game.World, new HeadlessBackend());
            game.App.AttachTo(loop);
            loop.Run(new RunLimits { Seconds = 900 });
            ran = game.World.Clock.UnscaledTime;
        }
        finally { Trace.Written -= OnTrace; }

        // The loop would allow 900 seconds, so ending under 300 shows that the run stopped by
        // itself and not at the limit.
        Assert.True(ran < 300, $"the run went on for {ran:0} s after the level");
        var outcomes = events.FindAll(e => e.GetProperty("ev").GetString() == "outcome");
        var last = Assert.Single(outcomes);
        Assert.Equal("complete", last.GetProperty("result").GetString());
        Assert.Equal(2, last.GetProperty("level").GetInt32());
        Assert.Equal("Loading", events.FindLast(e => e.GetProperty("ev").GetString() == "scene").GetProperty("name").GetString());
    }

    /// <summary>After a won third level the bot stays for the gift, taps a pack, and leaves once it has closed.</summary>
    [Fact]
    public void The_bot_waits_for_the_gift_taps_a_pack_and_leaves_after_the_reveal()
    {
        var events = new List<JsonElement>();
        void OnTrace(string line) => events.Add(JsonDocument.Parse(line).RootElement.Clone());
        Trace.Written += OnTrace;
        try
        {
            using var game = new TestGame(o => { o.Level = 3; o.Autoplay = true; o.Seed = 4; });
            var loop = new GameLoop(game.World, new HeadlessBackend());
            game.App.AttachTo(loop);
            // Ends the run as soon as the Loading scene is traced, which is when the bot has left
            // the level.
            loop.AfterStep += w => { if (events.Exists(e => e.GetProperty("ev").GetString() == "scene" && e.GetProperty("name").GetString() == "Loading")) loop.Quit(); };
            loop.Run(new RunLimits { Seconds = 600 });
        }
        finally { Trace.Written -= OnTrace; }

        static bool Is(JsonElement e, string ev) => e.GetProperty("ev").GetString() == ev;
        int outcome = events.FindIndex(e => Is(e, "outcome"));
        Assert.True(outcome >= 0, "no outcome");
        Assert.Equal("complete", events[outcome].GetProperty("result").GetString());
        int opened = events.FindIndex(e => Is(e, "popup") && e.GetProperty("name").GetString() == Freegiftpopup.Tracename && e.GetProperty("open").GetBoolean());
        int tapped = events.FindIndex(e => Is(e, "bot") && e.GetProperty("press").GetString() == nameof(Freegiftpopup.CheckButtonfunc));
        int gift = events.FindIndex(e => Is(e, "gift"));
        int closed = events.FindIndex(e => Is(e, "popup") && e.GetProperty("name").GetString() == Freegiftpopup.Tracename && !e.GetProperty("open").GetBoolean());
        int next = events.FindIndex(e => Is(e, "bot") && e.GetProperty("press").GetString() == nameof(UIcontrol.Gotohomenow));
        // FindIndex gives -1 for an event that never came. As outcome is known to be at least 0, a
        // single missing event breaks this strictly rising chain.
        Assert.True(outcome < opened && opened < tapped && tapped < gift && gift < closed && closed < next,
            $"order: outcome {outcome}, opened {opened}, tapped {tapped}, gift {gift}, closed {closed}, next {next}");
        Assert.Single(events, e => Is(e, "gift"));
        // A gun prize brings no coins to compare. For the other prizes the event straight after
        // the gift must carry the matching amount.
        int prize = events[gift].GetProperty("prize").GetInt32();
        if (prize != Freegiftpopup.Gunprize)
            Assert.Equal(Freegiftpopup.Coins(prize), events[gift + 1].GetProperty("delta").GetInt32());
    }

    /// <summary>A soak's bot, every level won: it goes round the catalogue from level 1 and again, dragging the list to cards out of view.</summary>
    [Fact]
    public void An_endless_run_with_every_level_won_plays_the_levels_again_in_turn()
    {
        var levels = new List<int>();
        void OnTrace(string json)
        {
            using var doc = JsonDocument.Parse(json);
            // The level number is copied out before the document is disposed. The lock pairs with
            // the one in AfterStep, which reads the count.
            if (doc.RootElement.GetProperty("ev").GetString() == "outcome") lock (levels) levels.Add(doc.RootElement.GetProperty("level").GetInt32());
        }
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-endless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        int all = LevelCatalogue.Shipped.Count;
        // The store is written before the game starts, since it is read from this directory. An
        // unlocked count of all + 1 means the last level is won too, and one '1' per gun marks
        // each as owned.
        File.WriteAllText(Path.Combine(dir, GameApp.StoreFileName),
            "{\"ints\":{\"" + Dinoscope.Game.frontend.Upgradepage.Totalmissionsunlocked + "\":" + (all + 1) + ",\"" + Dinoscope.Game.frontend.Upgradepage.Totalcash + "\":100000},"
            + "\"strings\":{\"" + Dinoscope.Game.ads.AdManager.WelcomeGiftKey + "\":\"true\",\"" + Dinoscope.Game.frontend.Upgradepage.Gunsunlocked + "\":\"" + new string('1', Dinoscope.Game.frontend.Upgradepage.GunCount) + "\"}}");
        Trace.Written += OnTrace;
        try
        {
            using var game = new TestGame(o => { o.Autoplay = true; o.Endless = true; }, dataDir: dir);
            var loop = new GameLoop(game.World, new HeadlessBackend());
            game.App.AttachTo(loop);
            // Two outcomes beyond the full catalogue are enough to see the round start again at 1
            // and go on to 2.
            loop.AfterStep += _ => { lock (levels) if (levels.Count >= all + 2) loop.Quit(); };
            loop.Run(new RunLimits { Seconds = 6000 });
        }
        finally
        {
            Trace.Written -= OnTrace;
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        // round the whole catalogue and on: the last level's page leads to itself, the round to level 1
        Assert.Equal(Enumerable.Range(1, all).Concat(new[] { 1, 2 }), levels.Take(all + 2));
    }
}
