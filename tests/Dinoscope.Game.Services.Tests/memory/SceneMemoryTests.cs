/*
 * Goes from the menu through the loading screen to a level and back twenty times, then checks that
 * old scene objects can be collected and that memory stays level. The first ten trips record weak
 * references to the scene objects they meet; each trip ends with a full collection, a heap reading
 * and an object count. After the loop the references must all be dead, and the readings of the
 * last ten trips are compared with one another.
 */
using System.Runtime.CompilerServices;
using Dinoscope.Engine.Core;
using Dinoscope.Game.content;
using Dinoscope.Game.content.themes;
using Dinoscope.Game.level;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.memory;

// it sets class-wide state (the loading screen's level) and weighs the whole heap, which tests running beside it
// would move: after all the others, alone
[Collection("Alone")]
public class SceneMemoryTests(ITestOutputHelper output)
{
    /// <summary>
    /// The first Warm trips fill caches and supply the objects to track; the remaining ten are the
    /// ones measured.
    /// </summary>
    private const int Trips = 20, Warm = 10;

    /// <summary>The level scenes the trips go round: every world, and the first one twice in a row (a retry).</summary>
    private static readonly string[] Levels =
        new[] { Theme1Scene.Name, Theme1Scene.Name }.Concat(ThemeCatalog.All.Select(t => t.SceneName).Where(n => n != Theme1Scene.Name)).ToArray();

    [Fact]
    public void Twenty_trips_menu_to_a_level_and_back_leave_no_scene_behind_and_a_flat_heap()
    {
        using var game = new TestGame();
        Assert.True(game.StepUntilScene(SceneCatalog.Menu, 20));
        var made = new List<WeakReference<GameObject>>();
        var heap = new List<long>();
        var live = new List<int>();
        for (int trip = 0; trip < Trips; trip++)
        {
            string level = Levels[trip % Levels.Length];
            // Must be set before the loading scene is loaded, since that scene goes on to the
            // level named here.
            Loadinganim.Levelname = level;
            game.World.Scenes.LoadSceneImmediate(SceneCatalog.Loading);
            if (trip < Warm) Remember(game.World, made);
            Assert.True(game.StepUntilScene(level, 10), $"trip {trip}: the loading screen did not bring {level}");
            game.StepSeconds(2);
            if (trip < Warm) Remember(game.World, made);
            game.World.Scenes.LoadSceneImmediate(SceneCatalog.Menu);
            game.StepSeconds(1);
            if (trip < Warm) Remember(game.World, made);
            // Loads the menu over itself, so the reading is taken one scene change further from
            // the level and the menu remembered above is replaced too.
            game.World.Scenes.LoadSceneImmediate(SceneCatalog.Menu);
            game.StepSeconds(0.5);
            heap.Add(Collected());
            live.Add(game.World.AllObjects().Count());
            output.WriteLine($"trip {trip} ({level}): heap {heap[^1] / 1e6:F1} MB, {live[^1]} objects");
        }

        var kept = made.Select(w => w.TryGetTarget(out var go) ? go : null).Where(go => go is not null).ToList();
        Assert.True(kept.Count == 0, $"{kept.Count} objects of scenes long gone are still reachable, e.g. "
            + string.Join(", ", kept.Take(12).Select(go => $"'{go!.Name}' of {go.Scene.Name}")));

        // the first trips may warm caches (clips, icons, the first of each world); the last ten are alike
        var lastLive = live.Skip(Warm).ToList();
        // No tolerance here: one object left over per trip already makes the highest and lowest
        // counts differ.
        Assert.True(lastLive.Max() == lastLive.Min(), $"the menu's object count drifts: {string.Join(", ", lastLive)}");
        var lastHeap = heap.Skip(Warm).ToList();
        // Last reading minus first, so a shrinking heap passes and growth below 2,000,000 bytes is
        // accepted as noise.
        long drift = lastHeap[^1] - lastHeap[0];
        Assert.True(drift < 2_000_000, $"the managed heap grew by {drift / 1e6:F1} MB over the last ten trips: "
            + string.Join(", ", lastHeap.Select(h => $"{h / 1e6:F1}")));
    }

    /// <summary>
    /// Kept out of line so that its loop variables end with its own frame; inlined, they could hold
    /// an object alive in the test method. Objects of the persistent scene are left out because
    /// they are meant to outlive scene changes.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Remember(World world, List<WeakReference<GameObject>> into)
    {
        foreach (var go in world.AllObjects())
            if (go.Scene.Name != SceneManager.PersistentSceneName) into.Add(new WeakReference<GameObject>(go));
    }

    private static long Collected()
    {
        // The first pass finds objects with finalizers, the wait lets those run, and the second
        // pass frees what they held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
