namespace Dinoscope.Game.ads;

public sealed partial class AdManager
{
    /// <summary>Starts a share of the game. Sharing itself is not built into this game yet: it only logs.</summary>
    public void FacebookShare(int type) => Log.Info($"share {type}: sharing is not available yet");
}
