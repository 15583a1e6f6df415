/*
 * Builds small object trees from a template's factory delegate and checks what comes out of
 * Instantiate and InstantiateInactive. The nested behaviour copies its surroundings into fields
 * during Awake, so a test can later tell what was already in place at that moment. Dino supplies
 * the shared two-level tree, a root with one head, and counts its own runs in a static field.
 * Tests construct a World first, because objects are then created without being handed one.
 */
using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Tests.Core;

public sealed class TemplateTests
{
    /// <summary>Records, at Awake, what the factory and Instantiate had set up.</summary>
    private sealed class Placed : Behaviour
    {
        public float Speed;
        /// <summary>
        /// Stays at -1 until Awake copies Speed over it, so -1 means "not awake yet"; the factory
        /// speeds, 7.5 and 1, cannot be mistaken for it.
        /// </summary>
        public float SpeedAtAwake = -1;
        public Vector3 PositionAtAwake;
        public Quaternion RotationAtAwake;
        public Transform? ParentAtAwake;
        public int ChildrenAtAwake = -1;
        public override void Awake()
        {
            SpeedAtAwake = Speed;
            PositionAtAwake = Transform.Position;
            RotationAtAwake = Transform.Rotation;
            ParentAtAwake = Transform.Parent;
            ChildrenAtAwake = Transform.ChildCount;
        }
    }

    /// <summary>
    /// Shared by the whole class and raised by each factory run, so a test that reads it must set
    /// it to zero first.
    /// </summary>
    private static int _built;

    private static Template Dino() => new("raptor", () =>
    {
        _built++;
        var root = new GameObject("raptor");
        var placed = root.AddComponent<Placed>();
        placed.Speed = 7.5f;
        // The head gets a speed of its own, which lets a test tell that child fields, too, were
        // set before Awake.
        new GameObject("head", root.Transform).AddComponent<Placed>().Speed = 1f;
        return root;
    });

    [Fact]
    public void Each_instance_is_a_fresh_tree()
    {
        var world = new World();
        _built = 0;
        var template = Dino();
        var a = template.Instantiate();
        var b = template.Instantiate();

        Assert.Equal(2, _built);
        Assert.NotSame(a, b);
        Assert.NotSame(a.Transform.Find("head"), b.Transform.Find("head"));
        // Changes one instance only; the checks that follow read the other, which must still hold
        // the factory's values.
        a.Transform.Find("head")!.LocalPosition = new Vector3(0, 9, 0);
        a.GetComponent<Placed>()!.Speed = 0f;
        Assert.Equal(Vector3.Zero, b.Transform.Find("head")!.LocalPosition);
        Assert.Equal(7.5f, b.GetComponent<Placed>()!.Speed);
    }

    [Fact]
    public void Awake_sees_the_factory_fields_and_the_final_placement()
    {
        var world = new World();
        var parent = new GameObject("herd");
        parent.Transform.Position = new Vector3(100, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var pos = new Vector3(5, 1, 5);
        var rot = MathX.Euler(0, 30, 0);

        var go = Dino().Instantiate(pos, rot, parent.Transform);

        var root = go.GetComponent<Placed>()!;
        Assert.Equal(7.5f, root.SpeedAtAwake);
        Assert.Same(parent.Transform, root.ParentAtAwake);
        // The parent stands at x = 100 with a 90 degree yaw, so matching pos here shows that
        // Instantiate takes a world position, not a local one.
        Near.Equal(pos, root.PositionAtAwake);
        Near.Same(rot, root.RotationAtAwake);
        Assert.Equal(1, root.ChildrenAtAwake);
        var head = go.Transform.Find("head")!.GameObject.GetComponent<Placed>()!;
        Assert.Equal(1f, head.SpeedAtAwake);
        // The head has no local offset, so its world position equals the root's.
        Near.Equal(pos, head.PositionAtAwake);
        Near.Equal(pos, go.Transform.Position);
    }

    [Fact]
    public void An_instance_under_an_inactive_parent_sleeps_until_activated()
    {
        var world = new World();
        var parent = new GameObject("hidden");
        parent.SetActive(false);
        var go = Dino().Instantiate(parent.Transform);
        var placed = go.GetComponent<Placed>()!;
        // The factory has already set Speed to 7.5, so the -1 left here shows that Awake is held
        // back by the inactive parent.
        Assert.Equal(-1f, placed.SpeedAtAwake);
        parent.SetActive(true);
        Assert.Equal(7.5f, placed.SpeedAtAwake);
    }

    [Fact]
    public void An_instance_made_switched_off_wakes_and_enables_only_when_switched_on()
    {
        var world = new World();
        Journal.Clear();
        var template = new Template("fx", () =>
        {
            var root = new GameObject("fx");
            root.AddComponent<Probe>();
            new GameObject("bit", root.Transform).AddComponent<Probe>();
            return root;
        });
        var fx = template.InstantiateInactive();
        // A whole step passes while the object is off, so a late Awake or Start would show up in
        // the journal.
        world.Step(0.02f);
        Assert.False(fx.ActiveSelf);
        Assert.Empty(Journal.Lines);

        fx.SetActive(true);
        world.Step(0.02f);
        Assert.Equal(1, Journal.Count("fx.Awake"));
        Assert.Equal(1, Journal.Count("fx.OnEnable"));
        Assert.Equal(1, Journal.Count("bit.OnEnable"));
        Assert.Equal(1, Journal.Count("fx.Start"));
    }
}
