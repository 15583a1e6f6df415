using System.Text.Json;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.bot;

[Collection("World")]
public sealed class AutoplayTests
{
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= LevelCatalogue.Shipped.Count; n++) d.Add(n);
        return d;
    }

    /// <summary>The bot wins every level through the player's own input, with kills on the part the level asks for.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_completes_the_level_with_kills_on_the_required_part(int level)
    {
        var events = new List<JsonElement>();
        void OnTrace(string line) => events.Add(JsonDocument.Parse(line).RootElement.Clone());
        Trace.Written += OnTrace;
        try
        {
            using var game = new TestGame(o => { o.Level = level; o.Autoplay = true; });
            var loop = new GameLoop(game.World, new HeadlessBackend());
            game.App.AttachTo(loop);
            // run until the outcome is known (or the time runs out), as --seconds 600 would
            loop.AfterStep += w => { if (events.Exists(e => e.GetProperty("ev").GetString() == "outcome")) loop.Quit(); };
            loop.Run(new RunLimits { Seconds = 600 });
        }
        finally { Trace.Written -= OnTrace; }

        var outcome = events.Find(e => e.GetProperty("ev").GetString() == "outcome");
        Assert.True(outcome.ValueKind == JsonValueKind.Object, $"level {level}: no outcome in 600 s");
        Assert.Equal("complete", outcome.GetProperty("result").GetString());
        Assert.Equal(level, outcome.GetProperty("level").GetInt32());

        string required = LevelCatalogue.Shipped.Levels[level - 1].Levelbodyparttarget switch
        {
            UIcontrol.LevelInfo.Bodyparttarget.Brain => "Brain",
            UIcontrol.LevelInfo.Bodyparttarget.Lungs => "Lungs",
            UIcontrol.LevelInfo.Bodyparttarget.Heart => "Heart",
            UIcontrol.LevelInfo.Bodyparttarget.Weakpoint => "Weakpoint",
            _ => "",
        };
        var counted = events.FindAll(e => e.GetProperty("ev").GetString() == "kill" && e.GetProperty("counted").GetBoolean());
        Assert.Equal(LevelCatalogue.Shipped.Levels[level - 1].Totaltarget, counted.Count);
        if (required != "") Assert.All(counted, k => Assert.Equal(required, k.GetProperty("part").GetString()));
    }
}
