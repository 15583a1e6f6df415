namespace Dinoscope.Game.ads;

public sealed partial class AdManager
{
    public string DeveloperPageUrl = S.Links.DeveloperPage;

    /// <summary>Moves <see cref="CurrentMenuAdIndex"/> to the next menu ad whose image has arrived.</summary>
    public void SetCurrentMenuAdIndex() { }
}
