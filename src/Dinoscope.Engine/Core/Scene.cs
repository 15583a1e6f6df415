namespace Dinoscope.Engine.Core;

/// <summary>A loaded scene: its name, build position and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    /// <summary>Position in the build list; -1 for the world's own scenes.</summary>
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void MoveToScene(GameObject go, Scene target)
    {
        RemoveRoot(go);
        SetSceneRecursive(go.Transform, target);
        if (go.Transform.Parent == null) target.AddRoot(go);
    }

    private static void SetSceneRecursive(Transform t, Scene s)
    {
        t.GameObject.Scene = s;
        for (int i = 0; i < t.ChildCount; i++) SetSceneRecursive(t.GetChild(i), s);
    }

    public override string ToString() => $"Scene({Name})";
}

/// <summary>A background scene load; completes on a later frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>True when the requested scene is not in the build list.</summary>
    public bool Failed { get; internal set; }
    internal int FramesLeft = 2;
}
