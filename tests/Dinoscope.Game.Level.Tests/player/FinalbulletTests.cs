/*
 * Checks the kill replay: the rig that Enablefinalbulletnow switches on, its slow motion, the
 * bullet's flight, the camera swing and the complete screen. Hitobj and Finalcharacterpos are
 * static and are set before that call, since they tell the replay what was hit and where. After it
 * the tests step the game and watch the rig's flags; Lookcharacternow turning true marks the
 * arrival from which CompleteDelay is counted. Both classes join the "World" collection, so xUnit
 * does not run them in parallel over this static state.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Timing;
using Dinoscope.Game.player;
using Dinoscope.Game.Tests.level;

namespace Dinoscope.Game.Tests.player;

[Collection("World")]
public sealed class FinalbulletTests
{
    [Theory]
    [InlineData(30f, 5f)]
    [InlineData(45f, 5f)]
    [InlineData(80f, 10f)]
    public void The_bullet_speed_is_capped_by_distance(float distance, float cap) =>
        Assert.Equal(cap, Finalbullet.SpeedCap(distance));

    [Fact]
    public void Slow_motion_for_a_third_of_a_second_then_the_complete_screen_six_seconds_after_arrival()
    {
        using var f = new LevelFixture(2);
        f.StartPlaying();
        var player = f.Player;
        var aim = player.mycamera!.Transform;
        var wall = new GameObject("Rock");
        wall.Transform.Position = aim.Position + aim.Forward * 12f;
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 6, 1);
        Finalbullet.Hitobj = wall;
        Finalbullet.Finalcharacterpos = wall.Transform.Position;
        f.Game.Step();

        var warnings = new List<string>();
        // A named local function, so that the finally block can take the same handler off the
        // static Log.Written event even when the call throws.
        void OnLog(Dinoscope.Engine.Core.LogLevel level, string line) { if (level >= Dinoscope.Engine.Core.LogLevel.Warning) warnings.Add(line); }
        Log.Written += OnLog;
        try { player.Enablefinalbulletnow(); }
        finally { Log.Written -= OnLog; }
        var fb = player.Finalset!.GetComponent<Finalbullet>()!;
        // the shot is heard the moment the rig comes up
        Assert.True(fb.Source!.IsPlaying);
        Assert.DoesNotContain(warnings, w => w.Contains("cannot play"));
        Assert.Equal(Finalbullet.SlowMotion, GameTime.TimeScale);
        // 0.28 s is still inside the third of a second; the 0.2 s that follow end near 0.48 s,
        // past it.
        double started = f.Game.World.Clock.Time;
        while (f.Game.World.Clock.Time - started < 0.28) f.Game.Step();
        Assert.Equal(Finalbullet.SlowMotion, GameTime.TimeScale);
        f.Game.StepSeconds(0.2);
        Assert.Equal(1f, GameTime.TimeScale);

        // -1 means not arrived yet; 600 steps bound the wait, so a bullet that never lands fails
        // the assert instead of hanging the test.
        double arrived = -1;
        for (int i = 0; i < 600 && arrived < 0; i++)
        {
            f.Game.Step();
            if (fb.Lookcharacternow) arrived = f.Game.World.Clock.Time;
        }
        Assert.True(arrived > 0, "the bullet never arrived");
        Assert.True(fb.speed <= Finalbullet.SpeedCap(fb.distance));
        while (f.Game.World.Clock.Time - arrived < Finalbullet.CompleteDelay - 0.1) f.Game.Step();
        // 0.1 s before CompleteDelay the level must still be open; the next 0.2 s carry the clock
        // about 0.1 s past it.
        Assert.False(f.Ui.Levelfinishedstatus);
        f.Game.StepSeconds(0.2);
        Assert.True(f.Ui.Levelfinishedstatus);
        Assert.Equal(Dinoscope.Game.level.UIcontrol.CompleteCaption, f.Ui.Levelstatstext!.Value);
    }
}

[Collection("World")]
public sealed class FinalbulletSwingTests
{
    /// <summary>
    /// The kill replayed on real bodies, small to huge: in flight the chase camera shows the bullet with its
    /// target ahead of it; on arrival the camera swings up and keeps clear of every part of the falling
    /// body, ending above it and looking at it.
    /// </summary>
    [Theory]
    [InlineData(Dinoscope.Game.creatures.CreateAI.AItype.Comp)]
    [InlineData(Dinoscope.Game.creatures.CreateAI.AItype.Tric)]
    [InlineData(Dinoscope.Game.creatures.CreateAI.AItype.Brach)]
    public void The_swing_stays_clear_of_the_falling_body_whatever_its_size(Dinoscope.Game.creatures.CreateAI.AItype species)
    {
        using var f = new Dinoscope.Game.Tests.creatures.HuntFixture(1,
            Dinoscope.Game.creatures.AIanimalcontainer.Walking(Dinoscope.Game.creatures.SpeciesBodies.Build), null,
            new Dinoscope.Game.Tests.creatures.Marker(new Vector3(0f, 0f, 30f), species));
        f.Game.StepSeconds(0.5);
        var player = f.Player;
        var dino = f.Dino(0);
        var torso = dino.GameObject.GetComponentsInChildren<Dinoscope.Game.creatures.Hitbox>(includeInactive: true)
            .First(h => h.Name.StartsWith("Torso"));
        Finalbullet.Hitobj = torso.GameObject;
        Finalbullet.Finalcharacterpos = dino.Transform.Position;
        player.Enablefinalbulletnow();
        var fb = player.Finalset!.GetComponent<Finalbullet>()!;
        var cam = fb.Followcamera!.Transform;
        // The renderer list is taken once, but WorldBounds is read anew on each frame, so the
        // checks follow the body as it falls.
        var parts = dino.GameObject.GetComponentsInChildren<Dinoscope.Engine.Rendering.MeshRenderer>();

        int framed = 0;
        for (int i = 0; i < 1200 && !fb.Lookcharacternow; i++)
        {
            f.Game.Step();
            // Frames before the flight and the arrival frame itself are not judged; the step above
            // may just have set Lookcharacternow.
            if (!fb.Movenow || fb.Lookcharacternow) continue;
            var chase = fb.Followcamera!;
            var bullet = chase.WorldToViewportPoint(fb.Bullettransform!.Transform.Position);
            var target = chase.WorldToViewportPoint(torso.Transform.Position);
            // Viewport coordinates run from 0 to 1 across the picture, and a positive Z lies in
            // front of the camera. The bullet must also keep 5 % away from the edges.
            Assert.True(bullet.Z > 0 && bullet.X is > 0.05f and < 0.95f && bullet.Y is > 0.05f and < 0.95f, $"{species}: the bullet is out of the picture at {bullet}");
            Assert.True(target.Z > 0 && target.X is > 0f and < 1f && target.Y is > 0f and < 1f, $"{species}: the target is out of the picture at {target}");
            // ahead of the bullet and well apart from it, not hidden behind it
            var c = chase.Transform.Position;
            // Angle at the camera between bullet and target, in degrees (57.3 per radian). The
            // clamp keeps rounding from pushing the dot product past 1, where Acos gives NaN.
            float apart = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(fb.Bullettransform.Transform.Position - c), Vector3.Normalize(torso.Transform.Position - c)), -1f, 1f)) * 57.3f;
            Assert.True(apart > 25f, $"{species}: the bullet covers its target ({apart:F0}° apart)");
            framed++;
        }
        Assert.True(fb.Lookcharacternow, "the bullet never arrived");
        // Guards against an empty pass: the picture checks prove nothing if the loop skipped
        // nearly all its frames.
        Assert.True(framed > 30, "the bullet hardly flew");
        double arrived = f.Game.World.Clock.Time;
        int swingFrames = 0;
        while (f.Game.World.Clock.Time - arrived < Finalbullet.CompleteDelay - 0.2)
        {
            f.Game.Step();
            if (cam.Parent != null) continue; // still riding the bullet at the impact
            swingFrames++;
            foreach (var r in parts)
            {
                if (!r.IsActiveAndEnabled) continue;
                var b = r.WorldBounds;
                // 0.6 more on each dimension is 0.3 per side, so the camera has to keep that
                // margin from each part's box.
                var grown = new Dinoscope.Engine.Rendering.Bounds(b.Center, b.Size + new Vector3(0.6f));
                Assert.False(grown.Contains(cam.Position), $"{species}: the camera at {cam.Position} is inside '{r.Name}' ({b.Min}–{b.Max})");
            }
        }
        Assert.True(swingFrames > 100, "the camera never swung free");

        float top = parts.Where(r => r.IsActiveAndEnabled).Max(r => r.WorldBounds.Max.Y);
        Assert.True(cam.Position.Y > top + 1f, $"{species}: the camera ends at {cam.Position.Y:F1}, not above the body's top {top:F1}");
        // Plain mean of the part centres, each part counting alike whatever its size; a dot
        // product above 0.9 allows about 26° off it.
        var centre = parts.Where(r => r.IsActiveAndEnabled).Select(r => r.WorldBounds.Center).Aggregate(Vector3.Zero, (a, c) => a + c) / parts.Count(r => r.IsActiveAndEnabled);
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(centre - cam.Position)) > 0.9f, $"{species}: the camera does not look at the body");
    }
}
