using System.Text.Json;
using Dinoscope.Desktop;
using Dinoscope.Game.ads;
using Dinoscope.Game.services;

namespace Dinoscope.Game.Tests;

[Collection("World")]
public sealed class EndToEndRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dinoscope-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private (int Code, List<JsonElement> Trace) Run(params string[] extra)
    {
        string data = Path.Combine(_dir, "data"), trace = Path.Combine(_dir, "trace.jsonl");
        // a player who accepts the welcome page of a first launch as soon as the splash has gone
        string script = Path.Combine(_dir, "accept.jsonl");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(script, "{\"t\":2.5,\"tap\":\"Acceptbuttonclicked\"}\n");
        var args = new List<string> { "--headless", "--seconds", "5", "--data-dir", data, "--trace", trace, "--seed", "3", "--script", script };
        args.AddRange(extra);
        int code = Program.Run(args.ToArray(), TextWriter.Null, TextWriter.Null);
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
        Assert.Equal("1,500", labels.GetProperty("Availablecointstext").GetString());
        Assert.Equal(4, trace[^1].GetProperty("store").GetProperty("ints").GetProperty("Totalmissionsunlocked").GetInt32());
    }
}
