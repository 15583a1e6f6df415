/*
 * Checks the final bullet shot: the speed cap for a given distance, and the timing of slow motion
 * and the complete screen. The timing test puts a wall in the line of aim, hands it to Finalbullet
 * through static fields, fires, and then steps frames while reading the world clock.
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

        player.Enablefinalbulletnow();
        var fb = player.Finalset!.GetComponent<Finalbullet>()!;
        Assert.Equal(Finalbullet.SlowMotion, GameTime.TimeScale);
        // The two checks bracket the end of slow motion: it still holds about 0.28 s after the
        // shot and is over about 0.2 s later.
        double started = f.Game.World.Clock.Time;
        while (f.Game.World.Clock.Time - started < 0.28) f.Game.Step();
        Assert.Equal(Finalbullet.SlowMotion, GameTime.TimeScale);
        f.Game.StepSeconds(0.2);
        Assert.Equal(1f, GameTime.TimeScale);

        double arrived = -1;
        // The limit of 600 frames turns a bullet that never arrives into a failed assertion
        // instead of an endless loop; -1 means not arrived yet.
        for (int i = 0; i < 600 && arrived < 0; i++)
        {
            f.Game.Step();
            if (fb.Lookcharacternow) arrived = f.Game.World.Clock.Time;
        }
        Assert.True(arrived > 0, "the bullet never arrived");
        Assert.True(fb.speed <= Finalbullet.SpeedCap(fb.distance));
        while (f.Game.World.Clock.Time - arrived < Finalbullet.CompleteDelay - 0.1) f.Game.Step();
        // Not finished about 0.1 s before the delay is up, finished about 0.1 s after it.
        Assert.False(f.Ui.Levelfinishedstatus);
        f.Game.StepSeconds(0.2);
        Assert.True(f.Ui.Levelfinishedstatus);
        Assert.Equal(Dinoscope.Game.level.UIcontrol.CompleteCaption, f.Ui.Levelstatstext!.Value);
    }
}
