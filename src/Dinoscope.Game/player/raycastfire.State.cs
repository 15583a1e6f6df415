using Dinoscope.Engine.Core;

namespace Dinoscope.Game.player;

/// <summary>The shot resolver.</summary>
public sealed partial class raycastfire : Behaviour
{
    /// <summary>True for a moment after every shot; the player walks slower meanwhile.</summary>
    public static bool IsShooting;
}
