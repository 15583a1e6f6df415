using System.Numerics;
using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.UI;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.creatures;

/// <summary>Whole levels played headless, watched for where creatures flee to and whether bodies pass through things.</summary>
[Collection("World")]
public sealed class CreatureRunTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private static Vector3 Point(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    private static List<AIbehaviour> Creatures(UIcontrol ui) =>
        ui.AllAIbehaviours.OfType<AIbehaviour>().Where(a => a != null && a.GameObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// Level 2 with the hunter closing the objective and then walking, stick forward, at whichever plant
    /// eater has not yet taken fright: the herd bolts, every flight destination in the trace lies farther
    /// from the hunter than the creature stood when it chose it, and none is given up for another at once.
    /// </summary>
    [Fact]
    public void In_level_2_every_flight_from_the_approaching_hunter_ends_farther_from_him()
    {
        var events = new List<JsonElement>();
        void OnTrace(string line) => events.Add(JsonDocument.Parse(line).RootElement.Clone());
        Trace.Written += OnTrace;
        try
        {
            using var game = new TestGame(o => o.Level = 2);
            var loop = new GameLoop(game.World, new HeadlessBackend());
            game.App.AttachTo(loop);
            var input = new ScriptedInput();
            game.World.GetSystem<InputSystem>().AddSource(input);
            const int finger = 250;
            double lifted = -1;
            bool briefed = false;
            loop.BeforeStep += w =>
            {
                double now = w.Clock.UnscaledTime;
                var ui = UIcontrol.Obj;
                var player = playercontroller.Obj;
                if (input.IsFingerDown(finger)) { input.FingerUp(finger); lifted = now; return; }
                if (ui == null || player == null) return;
                if (ui.Leveltargetpopup != null && ui.Leveltargetpopup.ActiveInHierarchy)
                {
                    var close = UISystem.Current.FindBoundButton(nameof(UIcontrol.CloseLevelobjectivepopup));
                    if (close != null && now - lifted > 0.2) input.FingerDown(finger, close.RectTransform.ScreenRect.Center);
                    briefed = true;
                    return;
                }
                if (!briefed) return;   // the hunt starts once the objective is read
                // walk at the nearest creature that has not bolted yet (the last one seen, once all have)
                var calm = Creatures(ui).Where(c => !c.IsDead && !c.IsAlert).ToList();
                if (calm.Count == 0) { input.LeftStick = Vector2.Zero; return; }
                var me = player.Transform.Position;
                var goal = calm.OrderBy(c => Flat(c.Transform.Position, me)).First().Transform.Position;
                var dir = new Vector3(goal.X - me.X, 0f, goal.Z - me.Z);
                if (dir.LengthSquared() < 1e-4f) return;
                dir = Vector3.Normalize(dir);
                var stick = new Vector2(Vector3.Dot(dir, player.right), Vector3.Dot(dir, player.forward));
                input.LeftStick = stick / MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
            };
            loop.Run(new RunLimits { Seconds = 70 });
            Assert.All(Creatures(UIcontrol.Obj!), c => Assert.True(c.IsAlert, $"the {c.SpeciesName} never took fright"));
        }
        finally { Trace.Written -= OnTrace; }

        var flights = events.Where(e => e.GetProperty("ev").GetString() == "flee").ToList();
        Assert.True(flights.Count >= 4, $"only {flights.Count} flight destinations in the trace");
        Assert.Equal(2, flights.Select(e => e.GetProperty("species").GetString()).Distinct().Count());
        foreach (var e in flights)
        {
            var from = Point(e.GetProperty("from"));
            var to = Point(e.GetProperty("to"));
            var hunter = Point(e.GetProperty("hunter"));
            Assert.True(Flat(to, hunter) > Flat(from, hunter), $"at {e.GetProperty("t")}: flight from {from} to {to} with the hunter at {hunter}");
        }
        // a destination is run for, not swapped for another the next moment
        foreach (var one in flights.GroupBy(e => e.GetProperty("species").GetString()))
        {
            var times = one.Select(e => e.GetProperty("t").GetDouble()).ToList();
            for (int i = 1; i < times.Count; i++)
                Assert.True(times[i] - times[i - 1] >= 0.4, $"the {one.Key} chose again {times[i] - times[i - 1]:F3} s after its flight at {times[i - 1]}");
        }
    }

    /// <summary>
    /// Level 6 played by the bot to its end: in every frame, no creature's footprint reaches into another's,
    /// nor into a tree trunk or rock the ground was baked round (2 cm of slack for the last push of a frame).
    /// Seeds 4 and 6 are runs in which the frightened herd crowds together.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void In_a_level_6_autoplay_no_body_enters_another_or_a_tree_or_rock(int seed)
    {
        const float slack = 0.02f;
        var events = new List<string>();
        void OnTrace(string line) => events.Add(line);
        Trace.Written += OnTrace;
        float worstPair = float.PositiveInfinity, worstProp = float.PositiveInfinity;
        string worstWhat = "";
        int frames = 0;
        try
        {
            using var game = new TestGame(o => { o.Level = 6; o.Autoplay = true; o.Seed = seed; });
            var loop = new GameLoop(game.World, new HeadlessBackend());
            game.App.AttachTo(loop);
            IReadOnlyList<NavObstacleShape>? props = null;
            loop.AfterStep += w =>
            {
                if (events.Exists(l => l.Contains("\"ev\":\"outcome\""))) { loop.Quit(); return; }
                var ui = UIcontrol.Obj;
                var grid = w.FindSystem<NavSystem>()?.Grid;
                if (ui == null || grid == null) return;
                props ??= grid.Obstacles;
                var all = Creatures(ui);
                if (all.Count == 0 || !all.TrueForAll(c => c.IsIntrofinished)) return;
                frames++;
                for (int i = 0; i < all.Count; i++)
                {
                    var a = all[i];
                    var pa = a.Transform.Position;
                    float ra = a._Agent!.Radius;
                    for (int j = i + 1; j < all.Count; j++)
                    {
                        float gap = Flat(pa, all[j].Transform.Position) - ra - all[j]._Agent!.Radius;
                        if (gap < worstPair) { worstPair = gap; if (gap < -slack) worstWhat = $"{a.SpeciesName} and {all[j].SpeciesName} at {pa}"; }
                    }
                    foreach (var s in props)
                    {
                        if (MathF.Abs(s.X - pa.X) > 30f || MathF.Abs(s.Z - pa.Z) > 30f) continue;
                        float gap = Clearance(pa, s) - ra;
                        if (gap < worstProp) { worstProp = gap; if (gap < -slack) worstWhat = $"{a.SpeciesName} at {pa} in {s}"; }
                    }
                }
            };
            loop.Run(new RunLimits { Seconds = 600 });
        }
        finally { Trace.Written -= OnTrace; }

        Assert.Contains(events, l => l.Contains("\"ev\":\"outcome\"") && l.Contains("\"complete\""));
        Assert.True(frames > 600, $"only {frames} frames watched");
        Assert.True(worstPair >= -slack, $"bodies overlapped by {-worstPair:F3} m: {worstWhat}");
        Assert.True(worstProp >= -slack, $"a body reached {-worstProp:F3} m into a prop: {worstWhat}");
    }

    /// <summary>Distance from a ground point to the edge of a footprint (negative inside).</summary>
    private static float Clearance(Vector3 p, NavObstacleShape s)
    {
        if (s.Kind == NavObstacleKind.Circle) return Flat(p, new Vector3(s.X, 0f, s.Z)) - s.Radius;
        float yaw = s.Yaw * MathX.Deg2Rad;
        float dx = p.X - s.X, dz = p.Z - s.Z;
        float lx = dx * MathF.Cos(yaw) - dz * MathF.Sin(yaw), lz = dx * MathF.Sin(yaw) + dz * MathF.Cos(yaw);
        float ox = MathF.Abs(lx) - s.HalfSizeX, oz = MathF.Abs(lz) - s.HalfSizeZ;
        return ox > 0f || oz > 0f ? new Vector2(MathF.Max(ox, 0f), MathF.Max(oz, 0f)).Length() : MathF.Max(ox, oz);
    }
}
