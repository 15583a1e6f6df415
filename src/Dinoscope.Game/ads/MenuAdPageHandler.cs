using Dinoscope.Engine.UI;

namespace Dinoscope.Game.ads;

/// <summary>The full-screen menu ad with its close button.</summary>
public sealed class MenuAdPageHandler : Behaviour
{
    public static MenuAdPageHandler? instance;

    static MenuAdPageHandler() => GameStatics.Register(() => instance = null);

    public Image? MenuAdImg;
    /// <summary>Shows the current menu-ad image.</summary>
    public Image? MenuAdImgNew;
    public int OpenedMenuAdIndex;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Open() { }
}
