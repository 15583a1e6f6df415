/*
 * Checks the transform hierarchy and the rotation maths under it. The first half builds small
 * trees of game objects and compares world values, local values and the Version counter after
 * moves and re-parentings; the second half tests MathX, partly through a transform's own
 * properties. Tests that make game objects create a World first, and the objects join its active
 * scene without being handed it. Results are compared through Near with a tolerance, since floats
 * do not survive a round trip exactly.
 */
using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Gives the parent an offset and a turn about all three axes, so that a mixed-up order or a
    /// missed inverse shows in the result. The child gets a local position and rotation only. A
    /// World must exist before the call.
    /// </summary>
    private static (GameObject Parent, GameObject Child) Pair(Vector3 parentScale)
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(3, -1, 7);
        parent.Transform.LocalRotation = MathX.Euler(20, 65, -10);
        parent.Transform.LocalScale = parentScale;
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0.5f, 2, -1);
        child.Transform.LocalRotation = MathX.Euler(-15, 30, 5);
        return (parent, child);
    }

    /// <summary>
    /// No scale, an even one and an uneven one; the uneven one catches code that treats scale as a
    /// single number.
    /// </summary>
    public static TheoryData<Vector3> Scales => new() { Vector3.One, new Vector3(2, 2, 2), new Vector3(1, 3, 0.5f) };

    [Theory]
    [MemberData(nameof(Scales))]
    public void World_and_local_values_round_trip_under_a_rotated_scaled_parent(Vector3 scale)
    {
        var world = new World();
        var (parent, child) = Pair(scale);
        var t = child.Transform;

        var p = new Vector3(-4, 9, 2.5f);
        // Setting a world position must store a local one worked back through the parent. The next
        // checks go both ways: local out to world, and world back to local.
        t.Position = p;
        Near.Equal(p, t.Position, 1e-3f);
        Near.Equal(p, parent.Transform.TransformPoint(t.LocalPosition), 1e-3f);
        Near.Equal(t.LocalPosition, parent.Transform.InverseTransformPoint(p), 1e-3f);

        var q = MathX.Euler(10, 200, 30);
        t.Rotation = q;
        Near.Same(q, t.Rotation);
        // World rotation is the parent's times the local one, with scale left out, so this holds
        // for the uneven scale as well.
        Near.Same(q, parent.Transform.Rotation * t.LocalRotation);
        Near.Equal(Vector3.Transform(MathX.Forward, q), t.Forward);
    }

    [Fact]
    public void A_child_is_scaled_then_rotated_then_moved_by_its_parent()
    {
        var world = new World();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        // Step by step: (0, 0, 1) doubled is (0, 0, 2), the 90 degree yaw turns that to (2, 0, 0),
        // and the parent's position makes it (12, 0, 0).
        Near.Equal(new Vector3(12, 0, 0), child.Transform.Position);
        Near.Equal(new Vector3(0, 0, -1), child.Transform.Forward); // yawed 180 in all
        Near.Equal(new Vector3(2, 2, 2), child.Transform.LossyScale);

        int version = child.Transform.Version;
        // Only the parent moves, yet the child's version must change, so that whoever cached
        // something from the child can tell it is stale. The child keeps its turned offset of (2,
        // 0, 0), giving (2, 5, 0).
        parent.Transform.Position = new Vector3(0, 5, 0);
        Assert.NotEqual(version, child.Transform.Version);
        Near.Equal(new Vector3(2, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Moves_above_an_unread_subtree_bump_it_once_and_reads_stay_right()
    {
        var world = new World();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Reading the version also makes the leaf count as read, so the next move above it must
        // bump it again.
        int seen = leaf.Transform.Version;

        // This move marks mid and leaf. The two after it find marked nodes that nobody has read
        // since and go no further, which is why three moves cost the leaf a single bump.
        root.Transform.Position = new Vector3(1, 0, 0);
        root.Transform.Position = new Vector3(2, 0, 0);
        mid.Transform.LocalPosition = new Vector3(0, 3, 0);
        Assert.Equal(seen + 1, leaf.Transform.Version); // the later marks stopped above it
        Near.Equal(new Vector3(2, 3, 1), leaf.Transform.Position);

        // read, it is told again
        seen = leaf.Transform.Version;
        root.Transform.Position = new Vector3(4, 0, 0);
        Assert.Equal(seen + 1, leaf.Transform.Version);

        // a child born under a parent marked and unread since is told of the next move above
        root.Transform.Position = new Vector3(4.5f, 0, 0);
        // Mid is still marked from the move to 4.5, while late is new and its version has just
        // been read. If the next move stopped at mid because of that old mark, late would keep a
        // stale version and position.
        var late = new GameObject("late", mid.Transform);
        int lateSeen = late.Transform.Version;
        root.Transform.Position = new Vector3(5, 0, 0);
        Assert.NotEqual(lateSeen, late.Transform.Version);
        Near.Equal(new Vector3(5, 3, 0), late.Transform.Position);
    }

    /// <summary>
    /// Random moves, re-parentings and reads over a small tree against a model: a version read after a
    /// change of the node or anything above it differs from the one read before, one with no such change
    /// is the same, and every world position is the product of the locals up the chain.
    /// </summary>
    [Fact]
    public void Versions_and_world_positions_follow_every_change_above_in_any_order_of_reads()
    {
        var world = new World();
        // The fixed seed repeats the same sequence on each run, so a failure can be stepped
        // through again.
        var rng = new Random(7);
        var gos = new List<GameObject>();
        // Each node picks its parent among those made before it, so the tree has no loops and n0
        // is its root.
        for (int i = 0; i < 7; i++)
            gos.Add(new GameObject($"n{i}", i == 0 ? null : gos[rng.Next(i)].Transform));
        // For each node, the version last read (null before the first read) and whether the model
        // has changed it or something above it since then.
        var seen = new int?[gos.Count];
        var changed = new bool[gos.Count];

        void Changed(Transform t)
        {
            // IsChildOf has to count a transform as its own child, or the moved node itself would
            // not be marked. The walk uses the tree as it stands now, so after a re-parenting it
            // covers the whole subtree that moved.
            for (int i = 0; i < gos.Count; i++)
                if (gos[i].Transform.IsChildOf(t)) changed[i] = true;
        }

        for (int step = 0; step < 3000; step++)
        {
            int k = rng.Next(gos.Count);
            var t = gos[k].Transform;
            switch (rng.Next(6))
            {
                case 0:
                case 1:
                    t.LocalPosition = new Vector3(rng.Next(-9, 10), rng.Next(-9, 10), rng.Next(-9, 10));
                    Changed(t);
                    break;
                case 2:
                    t.LocalRotation = MathX.Euler(0, rng.Next(0, 360), 0);
                    Changed(t);
                    break;
                case 3:
                {
                    var p = gos[rng.Next(gos.Count)].Transform;
                    // Skips a target that is the node itself or lies below it, which would close a
                    // loop, and the present parent, which would change nothing. Every node lies
                    // under n0, so n0 stays the root throughout.
                    if (p.IsChildOf(t) || p == t.Parent) break;
                    // Half the time the world pose is kept, but the model counts a new parent as a
                    // change either way.
                    t.SetParent(p, rng.Next(2) == 0);
                    Changed(t);
                    break;
                }
                case 4:
                {
                    int v = t.Version;
                    // The first read has nothing to compare with and only sets the starting point.
                    if (seen[k] is int before)
                    {
                        if (changed[k]) Assert.NotEqual(before, v);
                        else Assert.Equal(before, v);
                    }
                    seen[k] = v;
                    changed[k] = false;
                    break;
                }
                default:
                {
                    // Starts at the node's own origin and carries it up the chain, scaling,
                    // rotating and then moving at each level. This branch leaves seen and changed
                    // alone, so reading a position must not alter a version by itself.
                    Vector3 expected = Vector3.Zero;
                    for (var a = t; a != null; a = a.Parent)
                        expected = Vector3.Transform(expected * a.LocalScale, a.LocalRotation) + a.LocalPosition;
                    Near.Equal(expected, t.Position, 1e-3f);
                    break;
                }
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_one(bool worldPositionStays)
    {
        var world = new World();
        var (parent, _) = Pair(new Vector3(2, 2, 2));
        var go = new GameObject("mover");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.Rotation = MathX.Euler(0, 45, 0);
        var pos = go.Transform.Position;
        var rot = go.Transform.Rotation;

        go.Transform.SetParent(parent.Transform, worldPositionStays);
        Assert.Same(parent.Transform, go.Transform.Parent);
        // A transform with a parent is no longer a root of its scene; SetParent has to take it off
        // that list.
        Assert.DoesNotContain(go, world.Scenes.ActiveScene.Roots);
        if (worldPositionStays)
        {
            Near.Equal(pos, go.Transform.Position, 1e-3f);
            Near.Same(rot, go.Transform.Rotation);
            // The parent's scale is 2, so keeping a world scale of 1 means the local scale must
            // have become 0.5.
            Near.Equal(Vector3.One, go.Transform.LossyScale, 1e-3f);
        }
        else
        {
            Near.Equal(pos, go.Transform.LocalPosition);
            Near.Same(rot, go.Transform.LocalRotation);
            // The local numbers stay, so the object jumps in the world to where the parent places
            // (1, 2, 3).
            Near.Equal(parent.Transform.TransformPoint(pos), go.Transform.Position, 1e-3f);
        }
    }

    [Fact]
    public void Detaching_to_the_root_keeps_the_world_pose()
    {
        var world = new World();
        var (_, child) = Pair(new Vector3(2, 2, 2));
        var pos = child.Transform.Position;
        var rot = child.Transform.Rotation;
        var scale = child.Transform.LossyScale;

        // Called without the second argument, SetParent keeps the world pose. With no parent left,
        // local and world are the same, so the old world scale of 2 must turn up as the local
        // scale.
        child.Transform.SetParent(null);
        Assert.Null(child.Transform.Parent);
        Assert.Contains(child, world.Scenes.ActiveScene.Roots);
        Near.Equal(pos, child.Transform.Position, 1e-3f);
        Near.Equal(pos, child.Transform.LocalPosition, 1e-3f);
        Near.Same(rot, child.Transform.Rotation);
        Near.Equal(scale, child.Transform.LocalScale, 1e-3f);
    }

    [Fact]
    public void Parenting_under_its_own_child_is_refused()
    {
        var world = new World();
        var (parent, child) = Pair(Vector3.One);
        Assert.Throws<ArgumentException>(() => parent.Transform.SetParent(child.Transform));
        // The refused call must leave the hierarchy as it was, with no half-made link.
        Assert.Null(parent.Transform.Parent);
    }

    /// <summary>
    /// Lengths vary on purpose, as LookRotation is given the direction without normalising.
    /// Straight up and down are left out because up × forward is zero there; they have a test of
    /// their own.
    /// </summary>
    public static TheoryData<Vector3> Directions => new()
    {
        new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(-1, 0, 0), new Vector3(0, 0, -1),
        new Vector3(3, 4, 5), new Vector3(-2, -7, 1), new Vector3(0.1f, 0, -3),
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_look_rotation_points_plus_z_along_the_direction_with_world_up(Vector3 direction)
    {
        var dir = Vector3.Normalize(direction);
        var q = MathX.LookRotation(direction);
        var forward = Vector3.Transform(MathX.Forward, q);
        var right = Vector3.Transform(MathX.Right, q);
        var up = Vector3.Transform(MathX.Up, q);
        Near.Equal(dir, forward);
        Near.Equal(0f, right.Y);          // no roll: right stays level
        Assert.True(up.Y > 0f);           // upright, not upside down
        Near.Equal(Vector3.Normalize(Vector3.Cross(MathX.Up, dir)), right); // left-handed: right = up × forward

        var world = new World();
        var go = new GameObject("eye");
        go.Transform.Position = new Vector3(5, 1, -2);
        // LookAt takes a point in the world, not a direction, so the target is built from the
        // object's own position.
        go.Transform.LookAt(go.Transform.Position + direction * 10f);
        Near.Equal(dir, go.Transform.Forward);
    }

    [Fact]
    public void Looking_straight_up_or_down_still_gives_a_valid_rotation()
    {
        // Along the up axis no level right can be derived from up × forward, so only unit length
        // and the forward direction are checked, not the roll.
        foreach (var d in new[] { Vector3.UnitY, -Vector3.UnitY })
        {
            var q = MathX.LookRotation(d);
            Near.Equal(1f, q.Length());
            Near.Equal(d, Vector3.Transform(MathX.Forward, q));
        }
    }

    [Fact]
    public void Euler_angles_follow_the_game_convention()
    {
        Assert.True(Vector3.Transform(MathX.Forward, MathX.Euler(30, 0, 0)).Y < 0f); // pitch down
        // A pitch of 30 gives -sin 30, which is -0.5.
        Near.Equal(-0.5f, Vector3.Transform(MathX.Forward, MathX.Euler(30, 0, 0)).Y);
        Near.Equal(new Vector3(1, 0, 0), Vector3.Transform(MathX.Forward, MathX.Euler(0, 90, 0))); // yaw right
        Near.Equal(new Vector3(0, 0, -1), Vector3.Transform(MathX.Right, MathX.Euler(0, 90, 0)));
        // roll is applied first, then pitch, then yaw
        var composed = MathX.Euler(0, 40, 0) * MathX.Euler(25, 0, 0) * MathX.Euler(0, 0, 60);
        Near.Same(composed, MathX.Euler(25, 40, 60));
    }

    [Theory]
    [InlineData(30f, 0f, 0f, 30f, 0f, 0f)]
    [InlineData(-30f, 45f, 0f, 330f, 45f, 0f)]
    [InlineData(10f, 200f, 20f, 10f, 200f, 20f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(-5f, 720.5f, -170f, 355f, 0.5f, 190f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void ToEuler_gives_angles_in_0_to_360_that_round_trip(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        // 360 itself is out of range: -30 must read as 330, and 720.5 as 0.5.
        foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        // Angles are compared by their difference around the circle, so 359.995 passes for an
        // expected 0.
        Near.Equal(0f, MathX.DeltaAngle(ex, e.X), 0.01f);
        Near.Equal(0f, MathX.DeltaAngle(ey, e.Y), 0.01f);
        Near.Equal(0f, MathX.DeltaAngle(ez, e.Z), 0.01f);
        Near.Same(q, MathX.Euler(e));
    }

    /// <summary>
    /// At a pitch of 90 or -90, yaw and roll turn about the same axis, and many pairs of them give
    /// one rotation. The angles may therefore come back different, and only the rotation they make
    /// is compared, with a wider tolerance.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 10f, 25f)]
    [InlineData(89.9f, 100f, 15f)]
    public void ToEuler_round_trips_the_rotation_when_looking_straight_up_or_down(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        Near.Same(q, MathX.Euler(e), 0.1f);
    }

    [Fact]
    public void Transform_euler_angles_read_back_in_range()
    {
        var world = new World();
        var go = new GameObject("cam");
        go.Transform.EulerAngles = new Vector3(-20, -45, 0);
        // The object has no parent, so world and local angles agree: -20 reads as 340 and -45 as
        // 315.
        Near.Equal(new Vector3(340, 315, 0), go.Transform.EulerAngles, 0.01f);
        Near.Equal(new Vector3(340, 315, 0), go.Transform.LocalEulerAngles, 0.01f);
    }

    [Fact]
    public void Quaternion_lerp_is_normalised_and_takes_the_short_way()
    {
        var a = MathX.Euler(0, 10, 0);
        var b = MathX.Euler(0, 350, 0);
        var mid = MathX.Lerp(a, b, 0.5f);
        Near.Equal(1f, mid.Length());
        // From 10 to 350 the short way is 20 degrees and passes through 0; the long way would have
        // its middle at 180.
        Near.Same(Quaternion.Identity, mid);

        // the same rotation written with the opposite sign must not send it the long way
        var c = -MathX.Euler(0, 90, 0);
        var quarter = MathX.Lerp(Quaternion.Identity, c, 0.5f);
        Near.Equal(1f, quarter.Length());
        Near.Same(MathX.Euler(0, 45, 0), quarter);
        Near.Same(c, MathX.Lerp(Quaternion.Identity, c, 2f)); // clamped
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(5f, -5f, 4f, 1f)]
    [InlineData(5f, -5f, 10f, -5f)]
    [InlineData(2f, 2f, 1f, 2f)]
    public void MoveTowards_never_overshoots(float from, float to, float step, float expected)
    {
        Near.Equal(expected, MathX.MoveTowards(from, to, step));
        var v = MathX.MoveTowards(new Vector3(from, 0, 0), new Vector3(to, 0, 0), step);
        Near.Equal(new Vector3(expected, 0, 0), v);
        // (3, 4, 0) / 5 has length 1, so the target lies |to - from| away on a slant. This catches
        // a step applied to each axis: from 5 to -5 with step 4, that would move (-4, -4, 0),
        // about 5.7 long.
        var diag = MathX.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0) * (to - from) / 5f, step);
        Assert.True(diag.Length() <= MathF.Abs(to - from) + 1e-4f);
        Assert.True(diag.Length() <= step + 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(271.5f)]
    [InlineData(-45f)]
    public void Right_is_forward_z_0_minus_forward_x_for_a_yaw(float yaw)
    {
        var world = new World();
        var go = new GameObject("walker");
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var f = go.Transform.Forward;
        // For a yaw, forward is (sin, 0, cos) and right is (cos, 0, -sin). At 90 degrees forward
        // is (1, 0, 0), so right is (0, 0, -1).
        Near.Equal(new Vector3(f.Z, 0, -f.X), go.Transform.Right);
        Near.Equal(Vector3.UnitY, go.Transform.Up);
    }
}
