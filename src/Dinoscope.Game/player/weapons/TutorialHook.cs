using System.Reflection;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.player;

/// <summary>
/// The rifle's one call into the tutorial: the reload step. The tutorial is reached by its class name so
/// the rifle runs (and builds) whether or not a tutorial exists.
/// </summary>
internal static class TutorialHook
{
    public const int WaitingForReload = 2;
    public const int ReloadStep = 3;

    private static bool _looked;
    private static FieldInfo? _obj, _count, _shootbtn;
    private static MethodInfo? _enabletexts;

    /// <summary>The live tutorial, or null.</summary>
    public static object? Find()
    {
        if (!_looked)
        {
            _looked = true;
            Type? t = null;
            foreach (var candidate in typeof(TutorialHook).Assembly.GetTypes())
                if (candidate.Name == "Tutorial") { t = candidate; break; }
            if (t == null) return null;
            const BindingFlags s = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
            const BindingFlags i = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            _obj = t.GetField("Obj", s);
            _count = t.GetField("count", i);
            _shootbtn = t.GetField("Shootbtn", i);
            _enabletexts = t.GetMethod("Enabletexts", i, new[] { typeof(int) });
        }
        var tut = _obj?.GetValue(null);
        return tut is EngineObject e && e == null ? null : tut;
    }

    public static void OnReload(object tutorial)
    {
        if (_count == null || _count.GetValue(tutorial) is not int c || c != WaitingForReload) return;
        _count.SetValue(tutorial, ReloadStep);
        _enabletexts?.Invoke(tutorial, new object[] { ReloadStep });
        var graphic = _shootbtn?.GetValue(tutorial) switch
        {
            Graphic g => g,
            Component comp => comp.GameObject.GetComponent<Graphic>(),
            GameObject go => go.GetComponent<Graphic>(),
            _ => null,
        };
        if (graphic != null) graphic.RaycastTarget = false;
    }
}
