using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.level;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.player;

[Collection("World")]
public sealed class FirstHitTests(ITestOutputHelper output)
{
    /// <summary>
    /// Effects, cases, holes and the final-bullet rig are made while the level loads: from the objective
    /// popup on, the first shots, the kill and the replay make no object and no mesh.
    /// </summary>
    [Fact]
    public void Nothing_is_built_between_the_objective_popup_and_the_final_bullets_arrival()
    {
        var events = new List<string>();
        void Listen(string l) => events.Add(l);
        bool Seen(string ev) => events.Exists(l => l.Contains($"\"ev\":\"{ev}\""));
        Trace.Written += Listen;
        try
        {
            using var game = new TestGame(o => { o.Level = 2; o.Autoplay = true; });
            var loop = new GameLoop(game.World, new HeadlessBackend());
            game.App.AttachTo(loop);
            bool shown = false, closed = false;
            long objects = 0, firstId = 0;
            int meshes = 0;
            double arrived = -1;
            loop.AfterStep += w =>
            {
                bool popup = UIcontrol.Obj?.Leveltargetpopup is { } p && p.ActiveInHierarchy;
                if (popup) shown = true;
                if (shown && !popup && !closed)
                {
                    closed = true;
                    objects = firstId = w.ObjectsCreated;
                    meshes = Mesh.CreatedCount;
                }
                if (arrived < 0 && Seen("arrival")) arrived = w.Clock.Time;
                // cases have landed and the impact has played out by then
                if (arrived >= 0 && w.Clock.Time > arrived + 1.0) loop.Quit();
            };
            loop.Run(new RunLimits { Seconds = 120 });

            Assert.True(closed, "the objective popup was never closed");
            Assert.True(Seen("shot") && Seen("kill") && Seen("finalbullet") && arrived >= 0, "the bot did not shoot, kill and replay the final bullet");
            var made = game.World.AllObjects().Where(o => o.Id >= firstId).GroupBy(o => o.Name).Select(g => $"{g.Count()} x {g.Key}");
            output.WriteLine(string.Join(", ", made));
            Assert.Equal(objects, game.World.ObjectsCreated);
            Assert.Equal(meshes, Mesh.CreatedCount);
        }
        finally { Trace.Written -= Listen; }
    }

    private sealed class Plays : Dinoscope.Engine.Core.Behaviour
    {
        public int Played;
        public override void OnEnable() => Played++;
    }

    /// <summary>
    /// The pool is made at load, and an effect plays (and sounds the shot alert) when it is switched on:
    /// making the pool plays nothing; each hand-out plays once.
    /// </summary>
    [Fact]
    public void Effects_made_at_load_play_only_when_handed_out()
    {
        var world = new Dinoscope.Engine.Core.World();
        var go = new Dinoscope.Engine.Core.GameObject("Poolmanager");
        var pool = go.AddComponent<Dinoscope.Game.player.Poolmanager>();
        var fx = new Dinoscope.Engine.Core.Template("Fx", () =>
        {
            var root = new Dinoscope.Engine.Core.GameObject("Fx");
            root.AddComponent<Plays>();
            return root;
        });
        pool.Allbulletobjects = new Dinoscope.Game.player.Poolmanager.TypeofBullets?[] { new() { Objecttoinstantiate = fx, Maximumvalue = 3 } };
        world.Step(0.02f);

        var made = pool.Allbulletobjects[0]!.Objectpool;
        Assert.Equal(3, made.Count);
        Assert.All(made, o => Assert.Equal(0, o.GetComponent<Plays>()!.Played));

        var first = pool.GetPoolobject(0)!;
        Assert.Same(made[0], first);
        Assert.Equal(1, first.GetComponent<Plays>()!.Played);
    }
}
