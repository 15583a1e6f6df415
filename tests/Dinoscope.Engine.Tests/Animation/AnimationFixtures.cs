/*
 * Supplies what the animation tests share: a component that records the operations clip events
 * call, and helpers that build a small bone hierarchy, step a world and compare rotations. A test
 * adds Biter to a creature, names one of its methods in a clip event, steps the world and counts
 * the recorded calls. Methods and bones are named by strings, so renaming either breaks the tests
 * that spell them out.
 */
using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Tests.Animation;

/// <summary>Counts the operations clip events call, with the playing time at each call.</summary>
internal sealed class Biter : Behaviour
{
    public readonly List<string> Calls = new();
    public Action<string>? OnCall;

    public void Applydamagetoplayer() => Record("Applydamagetoplayer");
    public void Early() => Record("Early");
    public void Late() => Record("Late");
    public void Magazine(float seconds) => Record($"Magazine {seconds}");

    /// <summary>
    /// The call is stored before OnCall runs, so the callback sees it counted and can switch the
    /// animator's state while the event is still being delivered.
    /// </summary>
    private void Record(string what)
    {
        Calls.Add(what);
        OnCall?.Invoke(what);
    }

    public int Count(string what)
    {
        int n = 0;
        foreach (var c in Calls) if (c == what) n++;
        return n;
    }
}

internal static class Rigs
{
    public const float Frame = 1f / 60f;

    /// <summary>A small creature: Body/Neck/Head/Jaw, Body/Tail1/Tail2, Body/LegL, Body/LegR.</summary>
    public static GameObject Creature(string name = "Dino")
    {
        var root = new GameObject(name);
        var body = new GameObject("Body", root.Transform);
        var neck = new GameObject("Neck", body.Transform);
        neck.Transform.LocalPosition = new Vector3(0f, 0.5f, 1f);
        neck.Transform.LocalRotation = MathX.Euler(10f, 0f, 0f);
        var head = new GameObject("Head", neck.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0.2f, 0.8f);
        var jaw = new GameObject("Jaw", head.Transform);
        jaw.Transform.LocalPosition = new Vector3(0f, -0.1f, 0.3f);
        var tail1 = new GameObject("Tail1", body.Transform);
        new GameObject("Tail2", tail1.Transform);
        new GameObject("LegL", body.Transform);
        new GameObject("LegR", body.Transform);
        return root;
    }

    public static Transform Bone(GameObject root, string path) => root.Transform.Find(path) ?? throw new InvalidOperationException(path);

    public static void StepSeconds(this World world, float seconds, float dt = Frame)
    {
        // Rounds to whole steps, as the float quotient may land just under a whole number: 0.5 s
        // at 1/60 gives 30 steps.
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) world.Step(dt);
    }

    public static void AssertAngle(Quaternion expected, Quaternion actual, float degrees = 0.1f)
    {
        float a = MathX.Angle(expected, actual);
        Assert.True(a <= degrees, $"rotations differ by {a}°");
    }
}
