namespace Dinoscope.Desktop;

/// <summary>
/// Counts frames and notices scene loads, so the caches that copy game data to the GPU can let go of what
/// the scene before left behind. Each cache stamps an entry with <see cref="Frame"/> when it is used; a
/// while after a load, whatever was not used since the load goes. The grace keeps what the new scene shows
/// within its first seconds (shared meshes, the persistent overlays) from being dropped and uploaded again.
/// </summary>
public sealed class SceneSweep
{
    public const int GraceFrames = 180;

    private int _sceneLoads = -1;
    private bool _due;

    public int Frame { get; private set; }
    /// <summary>The frame the current scene arrived on; entries last used before it belong to an old scene.</summary>
    public int LoadFrame { get; private set; }

    /// <summary>Starts a frame; true once per scene load, <see cref="GraceFrames"/> frames after it.</summary>
    public bool NextFrame(int sceneLoads)
    {
        Frame++;
        if (sceneLoads != _sceneLoads)
        {
            // the first scene of the run has nothing before it to sweep
            if (_sceneLoads >= 0) { LoadFrame = Frame; _due = true; }
            _sceneLoads = sceneLoads;
        }
        if (!_due || Frame - LoadFrame < GraceFrames) return false;
        _due = false;
        return true;
    }

    /// <summary>True for an entry not used since the current scene arrived.</summary>
    public bool IsStale(int lastUse) => lastUse < LoadFrame;
}
