using System.Numerics;

namespace Dinoscope.Engine.Core;

/// <summary>
/// A factory for an object tree. Creating from a template builds a fresh tree; its components wake
/// only once the whole tree exists and is placed.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _factory;

    public Template(string name, Func<GameObject> factory)
    {
        Name = name;
        _factory = factory;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(null, null, parent);

    public GameObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        var world = World.Current;
        world.BeginBuild();
        try
        {
            var go = _factory();
            if (parent != null) go.Transform.SetParent(parent, false);
            if (position.HasValue) go.Transform.Position = position.Value;
            if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
            return go;
        }
        finally
        {
            world.EndBuild();
        }
    }

    /// <summary>
    /// Builds the tree switched off: nothing of it wakes, enables or starts until it is switched on
    /// (pools made ahead of use, whose effects must not play at load).
    /// </summary>
    public GameObject InstantiateInactive(Transform? parent = null)
    {
        var world = World.Current;
        world.BeginBuild();
        try
        {
            var go = _factory();
            go.SetActive(false);
            if (parent != null) go.Transform.SetParent(parent, false);
            return go;
        }
        finally
        {
            world.EndBuild();
        }
    }

    public override string ToString() => $"Template({Name})";
}
