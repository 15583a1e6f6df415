using System.Text;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game;

/// <summary>
/// The loaded scenes' objects as text, one line each, indented by depth: name, active or not, the components'
/// types and what each button is bound to. Two runs that built the same world print the same text, so a
/// change meant to keep behaviour can be checked object for object.
/// </summary>
public static class ObjectTree
{
    public static string Describe(World world)
    {
        var sb = new StringBuilder();
        foreach (var scene in world.LoadedScenes)
        {
            sb.Append("scene ").Append(scene.Name).Append('\n');
            for (int i = 0; i < scene.Roots.Count; i++) Describe(scene.Roots[i].Transform, 1, sb);
        }
        return sb.ToString();
    }

    private static void Describe(Transform t, int depth, StringBuilder sb)
    {
        var go = t.GameObject;
        sb.Append(' ', depth * 2).Append(go.Name).Append(go.ActiveSelf ? "" : " (off)").Append(" :");
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            sb.Append(' ').Append(c.GetType().Name);
            if (c is Button b) Bindings(b, sb);
        }
        sb.Append('\n');
        for (int k = 0; k < t.ChildCount; k++) Describe(t.GetChild(k), depth + 1, sb);
    }

    private static void Bindings(Button b, StringBuilder sb)
    {
        var all = new List<string>();
        foreach (var (kind, e) in new (string, UIEventBase)[] { ("click", b.OnClick), ("press", b.OnPress), ("release", b.OnRelease) })
            foreach (var binding in e.Bindings) all.Add(kind + ":" + binding.Operation);
        if (all.Count > 0) sb.Append('[').Append(string.Join(' ', all)).Append(']');
    }

    /// <summary>Writes the tree to a file; a failure is logged and the run goes on.</summary>
    public static void Write(World world, string path)
    {
        try { File.WriteAllText(path, Describe(world)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot write the object tree to {path}: {e.Message}");
        }
    }
}
