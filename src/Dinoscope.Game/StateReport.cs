using Dinoscope.Engine.Core;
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
}
