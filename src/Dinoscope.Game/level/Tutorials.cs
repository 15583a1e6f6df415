using Dinoscope.Engine.UI;

namespace Dinoscope.Game.level;

/// <summary>What the rifle needs of the basic tutorial: its step counter, its hint texts and its fire button.</summary>
public interface IBasictutorial
{
    /// <summary>The tutorial's step.</summary>
    int count { get; set; }
    /// <summary>The fire button the tutorial points at.</summary>
    Graphic? Shootbtn { get; }
    void Enabletexts(int indexvalue);
}

/// <summary>What the lens needs of the X-ray tutorial of level 3: its step and its hint texts.</summary>
public interface IInfraredtutorial
{
    int Count { get; }
    /// <summary>The hint texts; entry 5 says the lens is recharging.</summary>
    GameObject?[] Alltexts { get; }
    void ShowZoomButton();
}

/// <summary>
/// The live tutorials of the level, by what others need of them. A tutorial puts itself here when it is
/// created and takes itself out when it goes, as it keeps its own class-wide instance field.
/// </summary>
public static class Tutorials
{
    private static IBasictutorial? _basic;

    static Tutorials() => GameStatics.Register(() => _basic = null);

    /// <summary>The basic tutorial, or null when there is none (or it has been destroyed).</summary>
    public static IBasictutorial? Basic
    {
        get => Alive(_basic);
        set => _basic = value;
    }

    /// <summary>Null for a tutorial component that has been destroyed.</summary>
    public static T? Alive<T>(T? tutorial) where T : class =>
        tutorial is EngineObject e && e == null ? null : tutorial;
}
