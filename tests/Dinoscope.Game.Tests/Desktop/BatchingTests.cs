/*
 * Runs BatchingShot in its own process and checks the lines it prints. For each case the batched
 * picture must equal the unbatched one, and batching must save more than half of the draw calls.
 * From the second case on, the picture must also differ from the one before, so that a change
 * batching ignored cannot pass unnoticed.
 */
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

public class BatchingTests(ITestOutputHelper output)
{
    [WindowFact("window: creature bodies and a prop field drawn in few calls look exactly as drawn one by one, also with a bone hidden, reskinned, see-through or destroyed")]
    public void Batched_bodies_and_props_draw_the_same_pixels_as_their_parts_and_follow_each_member()
    {
        var (exit, printed, complaints) = WindowProcess.RunSelf(BatchingShot.Command);
        output.WriteLine(printed);
        output.WriteLine(complaints);
        Assert.True(exit == 0, $"exit code {exit}: {complaints}");

        var rx = new Regex(@"^case (\d+): differing (\d+); changed (\d+); calls off (\d+) on (\d+)$");
        // Lines that don't match are skipped. Dropping the whole match and the case number leaves
        // v as differing, changed, calls off, calls on.
        var rows = printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => rx.Match(l)).Where(m => m.Success)
            .ToDictionary(m => int.Parse(m.Groups[1].Value), m => m.Groups.Cast<Group>().Skip(2).Select(g => int.Parse(g.Value)).ToArray());
        Assert.Equal(Enumerable.Range(0, BatchingShot.Cases.Length), rows.Keys.Order());

        foreach (var (c, v) in rows.OrderBy(kv => kv.Key))
        {
            string name = BatchingShot.Cases[c];
            Assert.True(v[0] == 0, $"{name}: {v[0]} pixels differ between the batched and the one-by-one picture");
            // each change shows: a member left out of the shared draw is still drawn (or hidden) as it should be
            if (c > 0) Assert.True(v[1] > 100, $"{name}: the picture hardly changed ({v[1]} pixels from the case before)");
            // Strictly under half: 30 calls against 61 passes, 30 against 60 fails.
            Assert.True(v[3] * 2 < v[2], $"{name}: {v[3]} calls batched against {v[2]} one by one");
        }
    }
}
