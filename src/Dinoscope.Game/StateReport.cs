using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game;

/// <summary>What the player can read on screen, for the final trace state.</summary>
public static class StateReport
{
    /// <summary>Texts of the visible labels by object name (the first label of a name wins).</summary>
    public static List<(string Name, string Text)> VisibleLabels(World world)
    {
        var seen = new HashSet<string>();
        var list = new List<(string, string)>();
        foreach (var t in world.FindObjectsOfType<Text>())
        {
            if (!t.IsActiveAndEnabled || t.Color.W <= 0f) continue;
            if (seen.Add(t.GameObject.Name)) list.Add((t.GameObject.Name, t.Value));
        }
        return list;
    }

    /// <summary>
    /// Screen rectangles of the buttons that can be pressed, by object name (x, y of the lower-left corner, width,
    /// height in pixels, lower-left origin; the first button of a name wins): where a person would click.
    /// </summary>
    public static List<(string Name, UIRect Rect)> PressableButtons(World world)
    {
        var seen = new HashSet<string>();
        var list = new List<(string, UIRect)>();
        foreach (var b in world.FindObjectsOfType<Button>())
        {
            if (!b.IsActiveAndEnabled || !b.Interactable) continue;
            if (seen.Add(b.GameObject.Name)) list.Add((b.GameObject.Name, b.RectTransform.ScreenRect));
        }
        return list;
    }

    /// <summary>
    /// Where the player looks, in degrees: yaw turning right from +Z in [0, 360), pitch positive looking down.
    /// The hunter's aim camera when a level has one, else the main camera, with its field of view; null when
    /// there is neither.
    /// </summary>
    public static (float Yaw, float Pitch, float Fov)? View()
    {
        Camera? eye = player.CameraControllesAssaults.myScript is { IsActiveAndEnabled: true } aim ? aim.GetComponent<Camera>() : null;
        eye ??= Camera.Main;
        if (eye == null) return null;
        var (yaw, pitch) = ViewOf(eye.Transform.Forward);
        return (yaw, pitch, eye.FieldOfView);
    }

    public static (float Yaw, float Pitch) ViewOf(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f) return (0f, 0f);
        forward = Vector3.Normalize(forward);
        float yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        if (yaw < 0f) yaw += 360f;
        float pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
        return (yaw, pitch);
    }
}
