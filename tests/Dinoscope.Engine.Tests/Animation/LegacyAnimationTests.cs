/*
 * Checks how LegacyAnimation plays clips by name, and how the pose it writes carries through to
 * child transforms that no clip drives. Each test makes a World before its GameObjects, because
 * the objects are created without naming a world and rely on the current one. Time moves only
 * through Step or StepSeconds, so state is read after a chosen number of seconds. The playback
 * tests share the Rifle rig, while the pose test builds its own body and compares engine positions
 * with ones worked out from local values.
 */
using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Tests.Animation;

public sealed class LegacyAnimationTests
{
    /// <summary>
    /// Needs a current World, so callers create one first. Bones are looked up by name under the
    /// object that holds the player, which is why the children are named exactly as the clips name
    /// them.
    /// </summary>
    private static (LegacyAnimation player, Transform bolt) Rifle()
    {
        var gun = new GameObject("Rifle");
        var bolt = new GameObject("Bolt", gun.Transform);
        bolt.Transform.LocalPosition = new Vector3(0.1f, 0f, 0f);
        new GameObject("Magazine", gun.Transform);
        var player = gun.AddComponent<LegacyAnimation>();
        var fire = new AnimationClip("fire", 0.5f);
        // Key times are fractions of the clip, not seconds: the 0.5 key of this half-second clip
        // is reached at 0.25 s.
        fire.Bone("Bolt").Pos(0f, 0f, 0f, 0f).Pos(0.5f, 0f, 0f, -0.08f).Pos(1f, 0f, 0f, 0f);
        player.AddClip(fire);
        var reload = new AnimationClip("reload", 2f);
        reload.Bone("Magazine").Pos(0f, 0f, 0f, 0f).Pos(0.5f, 0f, -0.2f, 0f).Pos(1f, 0f, 0f, 0f);
        player.AddClip(reload);
        player.AddClip(new AnimationClip("sway", 1f, loop: true));
        return (player, bolt.Transform);
    }

    [Fact]
    public void One_shot_clip_plays_to_its_end_then_reports_not_playing()
    {
        var world = new World();
        var (player, bolt) = Rifle();
        Assert.Equal(0.5f, player["fire"]!.Length);
        Assert.True(player.Play("fire"));
        Assert.True(player.IsPlaying("fire"));
        world.StepSeconds(0.25f);
        Assert.Equal(-0.08f, bolt.LocalPosition.Z, 3); // mid-clip: the bolt is back
        // The keys hold 0 for X, yet the bolt stays at its rest X of 0.1, so position keys are
        // offsets from the rest pose and do not replace it.
        Assert.Equal(0.1f, bolt.LocalPosition.X, 3);
        Assert.True(player.IsPlaying("fire"));
        Assert.True(player.IsPlaying());
        // 0.25 s and 0.3 s make 0.55 s, past the 0.5 s length. A finished one-shot also goes back
        // to time zero, so the next Play starts from the beginning.
        world.StepSeconds(0.3f);
        Assert.False(player.IsPlaying("fire"));
        Assert.False(player.IsPlaying());
        Assert.Equal(0f, player["fire"]!.NormalizedTime);
        Assert.Equal(0f, bolt.LocalPosition.Z, 3); // ended on its last pose

        // at double speed it is over in half the time
        player["fire"]!.Speed = 2f;
        // At speed 2 the 0.5 s clip lasts 0.25 s, so it is still running at 0.2 s and over at 0.3
        // s.
        player.Play("fire");
        world.StepSeconds(0.2f);
        Assert.True(player.IsPlaying("fire"));
        world.StepSeconds(0.1f);
        Assert.False(player.IsPlaying("fire"));
    }

    [Fact]
    public void Play_does_not_rewind_a_playing_clip_and_starts_a_stopped_one_from_its_time()
    {
        var world = new World();
        var (player, _) = Rifle();
        player.Play("reload");
        world.StepSeconds(1f);
        // One second of a two-second clip is 0.5; a Play that rewound would bring this back to 0.
        player.Play("reload");
        Assert.Equal(0.5f, player["reload"]!.NormalizedTime, 2);

        player.Stop();
        Assert.False(player.IsPlaying("reload"));
        Assert.Equal(0f, player["reload"]!.NormalizedTime);

        var reload = player["reload"]!;
        // Starts at 1.5 s of 2 s, leaving 0.5 s: still playing after 0.45 s, over after 0.55 s.
        // The time is set while the clip is stopped, and Play has to keep it.
        reload.Time = reload.Length * 0.75f; // resume a reload three quarters through
        player.Play("reload");
        world.StepSeconds(0.45f);
        Assert.True(player.IsPlaying("reload"));
        world.StepSeconds(0.1f);
        Assert.False(player.IsPlaying("reload"));

        // playing one clip stops the others
        player.Play("sway");
        player.Play("fire");
        Assert.False(player.IsPlaying("sway"));
    }

    [Fact]
    public void Looping_clip_keeps_playing_and_crossfade_hands_over()
    {
        var world = new World();
        var (player, _) = Rifle();
        player.Play("sway");
        world.StepSeconds(3.5f);
        Assert.True(player.IsPlaying("sway"));
        // For a looping clip the normalized time is not wrapped to 0..1 but goes on counting
        // passes: 3.5 s of a 1 s clip reads 3.5.
        Assert.Equal(3.5f, player["sway"]!.NormalizedTime, 2);

        player.CrossFade("reload", 0.3f);
        // Halfway through the 0.3 s fade both clips count as playing. At 0.4 s the fade is over,
        // so the old clip has stopped and the new one holds full weight.
        world.StepSeconds(0.15f);
        Assert.True(player.IsPlaying("sway") && player.IsPlaying("reload"));
        world.StepSeconds(0.25f);
        Assert.False(player.IsPlaying("sway"));
        Assert.True(player.IsPlaying("reload"));
        Assert.Equal(1f, player["reload"]!.Weight);
    }

    [Fact]
    public void Unknown_clip_is_refused_and_missing_default_does_not_crash()
    {
        var world = new World();
        var (player, _) = Rifle();
        Assert.False(player.Play("Nope"));
        Assert.Null(player["Nope"]);
        // Adding clips does not choose a default, so Play without a name has nothing to start and
        // returns false, although the rig holds three clips.
        Assert.False(player.Play());
        player.CrossFade("Nope", 0.2f);
        // Runs a frame after the refusals, so that a bad request left behind in the player would
        // show up here.
        world.Step(Rigs.Frame);
        Assert.False(player.IsPlaying());
    }
}

public sealed class PoseApplyTests
{
    /// <summary>
    /// System.Numerics transforms row vectors, so the leftmost matrix applies first: scale, then
    /// rotation, then translation. For the same reason a chain is multiplied from child to parent.
    /// </summary>
    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    /// <summary>
    /// A neck and head both animated, a tail beside them, and hitboxes under the head and the tail that are not:
    /// every frame each hitbox is where its chain puts it and reports a change, though the pose reaches the
    /// skeleton as one batch.
    /// </summary>
    [Fact]
    public void Everything_below_an_animated_chain_follows_the_pose_every_frame()
    {
        var world = new World();
        var body = new GameObject("Body");
        var neck = new GameObject("Neck", body.Transform);
        neck.Transform.LocalPosition = new Vector3(0, 1, 1);
        var head = new GameObject("Head", neck.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.5f, 0.5f);
        var box = new GameObject("HeadHitbox", head.Transform);
        box.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
        var tail = new GameObject("Tail", body.Transform);
        tail.Transform.LocalPosition = new Vector3(0, 1, -1);
        var tailBox = new GameObject("TailHitbox", tail.Transform);
        tailBox.Transform.LocalPosition = new Vector3(0, 0, -0.8f);
        var player = body.AddComponent<LegacyAnimation>();
        var nod = new AnimationClip("nod", 1f, loop: true);
        nod.Bone("Tail").Rot(0f, 0f, 0f, 0f).Rot(0.5f, 0f, 50f, 0f).Rot(1f, 0f, 0f, 0f);
        nod.Bone("Neck").Rot(0f, 0f, 0f, 0f).Rot(0.5f, 30f, 0f, 0f).Rot(1f, 0f, 0f, 0f);
        // A deeper bone is named by its path from the player's object, so the head is Neck/Head
        // and not just Head.
        nod.Bone("Neck/Head").Rot(0f, 0f, 0f, 0f).Rot(0.5f, -20f, 40f, 0f).Rot(1f, 0f, 0f, 0f);
        player.AddClip(nod);
        Assert.True(player.Play("nod"));

        // Versions are compared with the previous frame's and not with the first, so a change
        // missed in a single frame fails the test.
        int lastVersion = box.Transform.Version, lastTailVersion = tailBox.Transform.Version;
        var seen = new HashSet<int>();
        for (int frame = 0; frame < 40; frame++)
        {
            world.Step(1f / 60f);
            // Worked out from the local values after the step, without the engine's own world
            // position, so a hitbox left at an older place shows as a distance. The hitbox's local
            // position is a point in head space, hence head, neck, then body.
            var expected = Vector3.Transform(box.Transform.LocalPosition,
                Local(head.Transform) * Local(neck.Transform) * Local(body.Transform));
            Assert.True(Vector3.Distance(expected, box.Transform.Position) < 1e-4f, $"frame {frame}: {box.Transform.Position} not {expected}");
            var expectedTail = Vector3.Transform(tailBox.Transform.LocalPosition, Local(tail.Transform) * Local(body.Transform));
            Assert.True(Vector3.Distance(expectedTail, tailBox.Transform.Position) < 1e-4f, $"frame {frame}: tail at {tailBox.Transform.Position} not {expectedTail}");
            Assert.NotEqual(lastVersion, box.Transform.Version);
            Assert.NotEqual(lastTailVersion, tailBox.Transform.Version);
            lastVersion = box.Transform.Version;
            lastTailVersion = tailBox.Transform.Version;
            // Whole degrees are collected because the position checks would also pass on a pose
            // that never moves. Forty frames cover about 0.67 s, so the head swings up to its key
            // at 0.5 s and starts back.
            seen.Add((int)MathF.Round(head.Transform.LocalEulerAngles.Y));
        }
        Assert.True(seen.Count > 5, "the head never turned");
    }
}
