using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>The leaderboard and the achievements drawn by the real renderer over the real menu (see <see cref="ServicesShots"/>).</summary>
public class ServicesWindowTests(ITestOutputHelper output)
{
    private static readonly (int R, int G, int B) Accent = (0xE8, 0xA3, 0x3D), Locked = (0x2A, 0x35, 0x40);
    // the player's row: the accent at a quarter over the panel
    private static readonly (int R, int G, int B) Mine = (0x49, 0x3D, 0x28);

    /// <summary>The pictures of <paramref name="screens"/>, each taken in a run of its own, the runs at once.</summary>
    private (byte[] Png, int W)[] Shots(params string[] screens)
    {
        var files = screens.Select(what => Path.Combine(Path.GetTempPath(), $"dinoscope-services-{what}-{Guid.NewGuid():N}.png")).ToArray();
        try
        {
            var runs = WindowProcess.RunSelfAll(ServicesShots.Command, 120, "1280x720", screens.Select((what, i) => new[] { what, "1280x720", files[i] }).ToArray());
            return screens.Select((what, i) =>
            {
                var (exit, printed, complaints) = runs[i];
                output.WriteLine(printed);
                Assert.True(exit == 0, $"{what}: exit code {exit}:\n{printed}\n{complaints}");
                Assert.DoesNotContain("[error]", printed + complaints);
                var (png, width, height) = WindowSmokeTests.DecodePng(File.ReadAllBytes(files[i]));
                Assert.Equal((1280, 720), (width, height));
                return (png, width);
            }).ToArray();
        }
        finally
        {
            foreach (var file in files) File.Delete(file);
        }
    }

    [WindowFact("window: the leaderboard lights the player's row and the achievements show medals and padlocks")]
    public void The_leaderboard_lights_the_players_row_and_the_achievements_show_unlocked_and_locked_tiles()
    {
        var shots = Shots("leaderboard", "achievements");
        var (board, w) = shots[0];
        // the last row of the board, where a player without a score stands
        int mine = Pixels.Count(board, w, 300, 980, 592, 630, Pixels.Near(Mine, 8));
        output.WriteLine($"player's row {mine} px");
        Assert.True(mine > 12_000, "the player's row is not lit");

        var (medals, _) = shots[1];
        // the left column's badges: four gold, one locked grey
        int gold = Pixels.Count(medals, w, 110, 195, 140, 660, Pixels.Near(Accent, 8));
        int grey = Pixels.Count(medals, w, 110, 195, 140, 660, Pixels.Near(Locked, 8));
        output.WriteLine($"gold badges {gold} px, locked badges {grey} px");
        Assert.True(gold > 5_000, "no unlocked medals");
        Assert.True(grey > 5_000, "no locked padlocks");
    }
}
