namespace Dinoscope.Engine.Core;

/// <summary>
/// The build list and the loaded scenes. Loading replaces every current scene; objects marked to survive
/// loads live on in the world's persistent scene.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly List<(string Name, Action<Scene> Build)> _buildList = new();
    private readonly List<SceneLoadOperation> _background = new();
    private string? _pendingLoad;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene(PersistentSceneName, -1);
        ActiveScene = new Scene("Untitled", -1);
    }

    public Scene ActiveScene { get; private set; }
    public Scene Persistent { get; }
    internal Scene ActiveSceneForNewObjects => ActiveScene;
    public IReadOnlyList<string> BuildList => _buildList.ConvertAll(static b => b.Name);
    public int SceneLoadCount { get; private set; }
    /// <summary>True from a load request until the new scene replaces the current ones.</summary>
    public bool IsLoading => _pendingLoad != null || _background.Count > 0;

    /// <summary>Raised after a scene has been built and its objects created, before any of their starts.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised before the current scenes are torn down for a new one.</summary>
    public event Action<Scene>? SceneUnloading;
    /// <summary>Raised once the old scene's objects are gone, before the new scene is built: the moment to drop
    /// anything that still points into the old scene.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Appends a scene to the build list; its position is the order of registration.</summary>
    public void Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"scene '{name}' is registered twice");
        _buildList.Add((name, build));
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _buildList.Count; i++) if (_buildList[i].Name == name) return i;
        return -1;
    }

    public bool Exists(string name) => IndexOf(name) >= 0;

    /// <summary>Loads a scene by name at the end of this frame. Returns false (and logs) when there is none.</summary>
    public bool LoadScene(string name)
    {
        if (!Exists(name))
        {
            Log.Error($"scene '{name}' is not in the build list ({string.Join(", ", BuildList)}); staying in '{ActiveScene.Name}'");
            return false;
        }
        _pendingLoad = name;
        return true;
    }

    public bool LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            Log.Error($"no scene at build position {buildIndex}; staying in '{ActiveScene.Name}'");
            return false;
        }
        return LoadScene(_buildList[buildIndex].Name);
    }

    /// <summary>Starts loading a scene in the background; it replaces the current scenes a couple of frames later.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!Exists(name))
        {
            Log.Error($"scene '{name}' is not in the build list ({string.Join(", ", BuildList)}); staying in '{ActiveScene.Name}'");
            op.Failed = true;
            op.IsDone = true;
            op.Progress = 0f;
            return op;
        }
        _background.Add(op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            Log.Error($"no scene at build position {buildIndex}; staying in '{ActiveScene.Name}'");
            return new SceneLoadOperation($"#{buildIndex}") { Failed = true, IsDone = true };
        }
        return LoadSceneAsync(_buildList[buildIndex].Name);
    }

    /// <summary>Loads a scene right now. Only for hosts and tests, outside the frame loop.</summary>
    public void LoadSceneImmediate(string name)
    {
        if (!Exists(name)) throw new InvalidOperationException($"scene '{name}' is not in the build list");
        DoLoad(name);
    }

    internal void MarkPersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == Persistent) return;
        root.Scene.MoveToScene(root, Persistent);
    }

    /// <summary>End of frame: finish background loads and any requested load.</summary>
    internal void ProcessPending()
    {
        for (int i = 0; i < _background.Count; i++)
        {
            var op = _background[i];
            op.FramesLeft--;
            op.Progress = op.FramesLeft > 0 ? 0.9f : 1f;
            if (op.FramesLeft <= 0 && _pendingLoad == null) _pendingLoad = op.SceneName;
        }
        if (_pendingLoad == null) return;
        string name = _pendingLoad;
        _pendingLoad = null;
        for (int i = _background.Count - 1; i >= 0; i--)
        {
            if (_background[i].FramesLeft <= 0)
            {
                _background[i].IsDone = true;
                _background.RemoveAt(i);
            }
        }
        DoLoad(name);
    }

    private void DoLoad(string name)
    {
        int index = IndexOf(name);
        var old = ActiveScene;
        try { SceneUnloading?.Invoke(old); }
        catch (Exception e) { _world.Faults.Caught(e, "scene-unloading handler", on: old.Name); }

        // tear down the old scene: every object not marked to survive
        old.IsLoaded = false;
        // teardown may create objects (effects spawned in OnDisable/OnDestroy); they land in the old scene
        // and must go with it, or they would keep updating unseen
        for (int pass = 0; pass < 8 && old.Roots.Count > 0; pass++)
        {
            var roots = new List<GameObject>(old.Roots);
            foreach (var r in roots) _world.DestroyNow(r);
        }
        if (old.Roots.Count > 0) Log.Error($"scene '{old.Name}' keeps creating objects while it unloads; {old.Roots.Count} left behind");
        try { SceneUnloaded?.Invoke(old); }
        catch (Exception e) { _world.Faults.Caught(e, "scene-unloaded handler", on: old.Name); }

        var scene = new Scene(name, index);
        ActiveScene = scene;
        SceneLoadCount++;
        _world.SceneStarting(scene);
        _world.BeginBuild();
        try
        {
            _buildList[index].Build(scene);
        }
        catch (Exception e)
        {
            _world.Faults.Caught(e, "building the scene", on: name);
        }
        finally
        {
            _world.EndBuild();
        }
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { _world.Faults.Caught(e, "scene-loaded handler", on: scene.Name); }
    }
}
