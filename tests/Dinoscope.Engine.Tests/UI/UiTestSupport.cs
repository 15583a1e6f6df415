/*
 * Gives UI tests a World of their own, with the screen size, finger input and frame count under
 * the test's control, plus rectangle and point comparisons that allow a small error. A test
 * scripts Input, calls Step so the world runs frames with it, then checks the result. Screen.Width
 * and Screen.Height are static, so each UiWorld must be disposed to put the earlier size back.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;

namespace Dinoscope.Engine.Tests.UI;

/// <summary>A fresh world with a screen size, scripted fingers and a helper to build elements.</summary>
internal sealed class UiWorld : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the size from before it is
    /// overwritten.
    /// </summary>
    private readonly int _oldW = Screen.Width, _oldH = Screen.Height;
    public readonly World World;
    public readonly ScriptedInput Input = new();

    public UiWorld(int width = 1280, int height = 720)
    {
        Screen.Width = width;
        Screen.Height = height;
        World = new World();
        World.GetSystem<InputSystem>().AddSource(Input);
    }

    public UISystem UI => World.GetSystem<UISystem>();

    public void Step(int frames = 1)
    {
        // Each frame is a fixed 1/60 s, so 30 frames advance half a second however fast the test
        // runs.
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    public void Dispose()
    {
        Screen.Width = _oldW;
        Screen.Height = _oldH;
    }

    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0) => UIFactory.CreateCanvas(name, sortOrder);

    /// <summary>An image centred on its anchor point in the parent.</summary>
    public static Image Box(string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var img = UIFactory.CreateImage(name, parent);
        img.RectTransform.Place(anchor ?? new Vector2(0.5f, 0.5f), position, size);
        img.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        return img;
    }
}

internal static class RectAssert
{
    public static void Equal(UIRect expected, UIRect actual, float tolerance = 1e-3f)
    {
        if (MathF.Abs(expected.X - actual.X) > tolerance || MathF.Abs(expected.Y - actual.Y) > tolerance ||
            MathF.Abs(expected.Width - actual.Width) > tolerance || MathF.Abs(expected.Height - actual.Height) > tolerance)
            Assert.Fail($"expected {expected}, got {actual}");
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        // Straight-line distance, so errors on both axes combine: 0.0008 on each gives about
        // 0.00113, which fails at the default 0.001.
        if (Vector2.Distance(expected, actual) > tolerance) Assert.Fail($"expected {expected}, got {actual}");
    }
}
