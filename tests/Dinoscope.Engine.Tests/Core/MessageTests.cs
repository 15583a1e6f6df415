/*
 * Checks messages sent by method name: which components and objects receive them, and in what
 * order. The receivers write a line with their object's name into the shared journal, so one list
 * shows both who was reached and when. Sending to one object, up through its parents and down to
 * its children are covered, along with missing receivers and inactive objects.
 */
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Tests.Core;

public sealed class MessageTests
{
    /// <summary>
    /// The tests compare the whole journal, so it has to be empty before anything is sent.
    /// </summary>
    public MessageTests() => Journal.Clear();

    private sealed class Rifle : Behaviour
    {
        /// <summary>
        /// The method is found by the text "fire" passed to SendMessage, so renaming it here means
        /// changing the tests' strings too.
        /// </summary>
        public void fire() => Journal.Add($"{Name}.rifle.fire");
    }

    private sealed class Muzzle : Behaviour
    {
        public void fire() => Journal.Add($"{Name}.muzzle.fire");
    }

    private sealed class Body : Behaviour
    {
        public float Damage;
        /// <summary>
        /// Adds up instead of overwriting, so a total of 25 + 5 = 30 proves that both values
        /// arrived.
        /// </summary>
        public void CheckHealth(float damage) { Damage += damage; Journal.Add($"{Name}.CheckHealth"); }
    }

    /// <summary>
    /// Has no method to match, so it shows that a component without the operation is passed over
    /// without a warning.
    /// </summary>
    private sealed class Silent : Behaviour { }

    [Fact]
    public void A_message_reaches_every_component_with_the_operation()
    {
        using var log = new LogCapture();
        var world = new World();
        var go = new GameObject("gun");
        go.AddComponent<Rifle>();
        go.AddComponent<Silent>();
        go.AddComponent<Muzzle>();
        var body = go.AddComponent<Body>();

        go.SendMessage("fire");
        go.SendMessage("CheckHealth", 25f);
        go.SendMessage("CheckHealth", 5); // an int reaches a float parameter

        // Both components with the method get the one message, in the order in which they were
        // added.
        Assert.Equal(new[] { "gun.rifle.fire", "gun.muzzle.fire", "gun.CheckHealth", "gun.CheckHealth" }, Journal.Lines);
        Assert.Equal(30f, body.Damage);
        Assert.Equal(0, log.CountAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void A_message_without_a_receiver_is_not_an_error()
    {
        using var log = new LogCapture();
        var world = new World();
        var go = new GameObject("nobody");
        go.AddComponent<Silent>();
        go.SendMessage("fire");
        // Passes an argument as well, so the missing receiver is also tried with a parameter.
        go.SendMessageUpwards("fire", 3);
        go.BroadcastMessage("fire");
        Assert.Empty(Journal.Lines);
        Assert.Equal(0, log.CountAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void Upwards_reaches_the_object_and_its_parents_only()
    {
        var world = new World();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var sibling = new GameObject("sibling", root.Transform);
        foreach (var go in new[] { root, mid, leaf, sibling }) go.AddComponent<Body>();

        leaf.SendMessageUpwards("CheckHealth", 1f);
        // Goes from the sender outwards to the root; the sibling has the same component but is not
        // on that path.
        Assert.Equal(new[] { "leaf.CheckHealth", "mid.CheckHealth", "root.CheckHealth" }, Journal.Lines);

        Journal.Clear();
        mid.SendMessageUpwards("CheckHealth", 1f);
        Assert.Equal(new[] { "mid.CheckHealth", "root.CheckHealth" }, Journal.Lines);
    }

    [Fact]
    public void Inactive_objects_receive_nothing()
    {
        var world = new World();
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        root.AddComponent<Rifle>();
        child.AddComponent<Rifle>();

        child.SetActive(false);
        child.SendMessage("fire");
        root.BroadcastMessage("fire");
        // A broadcast from an active root still leaves out the inactive child.
        Assert.Equal(new[] { "root.rifle.fire" }, Journal.Lines);

        Journal.Clear();
        child.SetActive(true);
        // Now the child's own flag is on and only its parent is off, so the state in the hierarchy
        // is what counts.
        root.SetActive(false);
        child.SendMessage("fire");
        root.SendMessage("fire");
        Assert.Empty(Journal.Lines);
    }
}
