using System.Text.Json;
using Dinoscope.Game.ads;
using Dinoscope.Game.level;
using Dinoscope.Game.services;

namespace Dinoscope.Game.Tests;

// every run is the executable in a process of its own, read back from its files: nothing class-wide is shared,
// so these run beside the world's tests; the two long bot runs are classes of their own, so they run beside
// each other and the short ones
public abstract class EndToEndFolder : IDisposable
{
    protected readonly string _dir = Path.Combine(Path.GetTempPath(), "dinoscope-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

public sealed class EndToEndRunTests : EndToEndFolder
{
    private (int Code, List<JsonElement> Trace) Run(params string[] extra)
    {
        string data = Path.Combine(_dir, "data"), trace = Path.Combine(_dir, "trace.jsonl");
        // a player who accepts the welcome page of a first launch as soon as the splash has gone
        string script = Path.Combine(_dir, "accept.jsonl");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(script, "{\"t\":2.5,\"tap\":\"Acceptbuttonclicked\"}\n");
        var args = new List<string> { "--headless", "--seconds", "5", "--data-dir", data, "--trace", trace, "--seed", "3", "--script", script };
        args.AddRange(extra);
        int code = GameProcess.Run(args.ToArray());
        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (code, events);
    }

    [Fact]
    public void A_five_second_headless_run_reaches_the_menu_and_leaves_the_first_run_store()
    {
        var (code, trace) = Run();
        Assert.Equal(0, code);
        var scenes = trace.Where(e => e.GetProperty("ev").GetString() == "scene").Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Equal(new[] { "Launch", "Menu" }, scenes);

        var state = trace[^1];
        Assert.Equal("state", state.GetProperty("ev").GetString());
        Assert.Equal("Menu", state.GetProperty("scene").GetString());
        Assert.InRange(state.GetProperty("t").GetDouble(), 4.99, 5.01);

        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "data", GameApp.StoreFileName)));
        var ints = store.RootElement.GetProperty("ints");
        var strings = store.RootElement.GetProperty("strings");
        Assert.Equal("1" + new string('0', 29), strings.GetProperty("Gunsunlocked").GetString());
        Assert.Equal("Dontshowupgrade", strings.GetProperty("Manualpurchasestatus").GetString());
        // the welcome page was accepted: its gift is the first balance
        Assert.Equal(AdSettings.Shipped.Scheduler.WelcomeGiftReward, ints.GetProperty("Totalcash").GetInt32());
        Assert.Equal("true", strings.GetProperty(WelcomePageHandler.GiftPaidKey).GetString());
        Assert.Equal(1, ints.GetProperty("Totalmissionsunlocked").GetInt32());
        Assert.Equal(3, ints.GetProperty("Sensitivityvalue").GetInt32());
        Assert.Equal(0, ints.GetProperty("Upgradesextended").GetInt32());
        Assert.Equal("true", strings.GetProperty("IsGotWelcomeGift").GetString());
    }

    [Fact]
    public void A_corrupt_store_is_moved_aside_and_the_game_starts_fresh()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, GameApp.StoreFileName), "{\"ints\":{\"Totalcash\":12");
        var (code, _) = Run();
        Assert.Equal(0, code);
        Assert.Single(Directory.GetFiles(data, GameApp.StoreFileName + ".corrupt-*"));
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, GameApp.StoreFileName)));
        // a fresh start is a first launch: the welcome page, and its gift, come again
        Assert.Equal(AdSettings.Shipped.Scheduler.WelcomeGiftReward, store.RootElement.GetProperty("ints").GetProperty("Totalcash").GetInt32());
    }


    [Fact]
    public void Progress_survives_a_second_run()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, GameApp.StoreFileName), "{\"ints\":{\"Totalcash\":1500,\"Totalmissionsunlocked\":4},\"strings\":{\"IsGotWelcomeGift\":\"true\"}}");
        var (code, trace) = Run();
        Assert.Equal(0, code);
        var labels = trace[^1].GetProperty("labels");
        // The label checks that the planted 1500 reached the screen, formatted with a thousands
        // separator. The next check reads the store values reported in the same final event, not
        // the file.
        Assert.Equal("1,500", labels.GetProperty("Availablecointstext").GetString());
        Assert.Equal(4, trace[^1].GetProperty("store").GetProperty("ints").GetProperty("Totalmissionsunlocked").GetInt32());
    }
}

public sealed class EndToEndJourneyTests : EndToEndFolder
{
    /// <summary>
    /// A new player's whole journey: from an empty data folder the bot plays through the front end until the
    /// last level is won. Every coin it gained or spent is in the trace, every level's complete reached the
    /// analytics logs, and nothing went wrong on the way.
    /// </summary>
    [Fact]
    public void From_an_empty_folder_the_bot_wins_every_level_and_the_coins_and_logs_agree()
    {
        string data = Path.Combine(_dir, "data"), trace = Path.Combine(_dir, "journey.jsonl");
        int code = GameProcess.Run(new[] { "--headless", "--autoplay", "--seed", "1", "--seconds", "6000", "--data-dir", data, "--trace", trace });
        Assert.Equal(0, code);
        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        static bool Is(JsonElement e, string ev) => e.GetProperty("ev").GetString() == ev;

        int last = LevelCatalogue.Shipped.Count;
        var won = events.Where(e => Is(e, "outcome") && e.GetProperty("result").GetString() == "complete")
            .Select(e => e.GetProperty("level").GetInt32()).ToHashSet();
        Assert.Equal(Enumerable.Range(1, last), won.Order());
        // the bot ends the run once the last level is won, well before the time limit
        Assert.True(events[^1].GetProperty("t").GetDouble() < 5000, "the run did not end after the last level");

        long sum = events.Where(e => Is(e, "coins")).Sum(e => (long)e.GetProperty("delta").GetInt32());
        using (var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, GameApp.StoreFileName))))
            Assert.Equal(store.RootElement.GetProperty("ints").GetProperty("Totalcash").GetInt64(), sum);

        // the first service logs "N-Complete", the second a level event of type "Level Complete"
        var completes = new HashSet<string>();
        foreach (string log in new[] { "first.jsonl", "second.jsonl" })
            foreach (string line in File.ReadAllLines(Path.Combine(data, "analytics", log)))
            {
                var e = JsonDocument.Parse(line).RootElement;
                string name = e.GetProperty("event").GetString()!;
                if (e.TryGetProperty("params", out var p) && p.TryGetProperty("content_type", out var type) && p.TryGetProperty("level_name", out var level))
                    name = $"{level.GetString()} {type.GetString()}";
                completes.Add(name);
            }
        Assert.All(Enumerable.Range(1, last), n =>
        {
            Assert.Contains($"{n}-Complete", completes);
            Assert.Contains($"Level{n} Level Complete", completes);
        });
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(data, "logs", "game.log")), l => l.Contains("[error]"));
    }

}

public sealed class EndToEndReplayTests : EndToEndFolder
{
    /// <summary>
    /// Level 5 is infrared and the player owns no sniper and no coins: the bot goes back from its weapon page and
    /// replays level 4 until it can buy the cheapest sniper, then plays level 5 with it.
    /// </summary>
    [Fact]
    public void Short_of_a_sniper_the_bot_replays_an_earlier_level_for_coins_then_buys_it()
    {
        string data = Path.Combine(_dir, "data"), trace = Path.Combine(_dir, "replay.jsonl");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, GameApp.StoreFileName), "{\"ints\":{\"Totalcash\":0,\"Totalmissionsunlocked\":5},\"strings\":{\"IsGotWelcomeGift\":\"true\"}}");
        Assert.Equal(0, GameProcess.Run(new[] { "--headless", "--autoplay", "--seed", "1", "--seconds", "150", "--data-dir", data, "--trace", trace }));
        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        string Step(JsonElement e) => e.GetProperty("ev").GetString() switch
        {
            "level" => $"play {e.GetProperty("level").GetInt32()} with {e.GetProperty("gun").GetInt32()}",
            "outcome" => $"{e.GetProperty("result").GetString()} {e.GetProperty("level").GetInt32()}",
            "coins" when e.TryGetProperty("gun", out var g) => $"buy {g.GetInt32()}",
            _ => "",
        };
        var steps = events.Select(Step).Where(s => s != "").Take(6).ToArray();
        int sniper = Game.content.guns.GunCatalogue.All.First(g => g.IsSniper).Index;
        Assert.Equal(new[] { "play 4 with 0", "complete 4", "play 4 with 0", "complete 4", $"buy {sniper}", $"play 5 with {sniper}" }, steps);
    }
}
