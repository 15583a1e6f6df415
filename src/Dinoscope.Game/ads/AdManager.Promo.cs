using Dinoscope.Engine.Core;

namespace Dinoscope.Game.ads;

public sealed partial class AdManager
{
    /// <summary>The store's page of the developer, opened by the more-games control.</summary>
    public string DeveloperPageUrl = S.Links.DeveloperPage;

    /// <summary>
    /// Moves <see cref="CurrentMenuAdIndex"/> to the next menu ad whose image has arrived, wrapping at the
    /// end; unchanged while no image has arrived, so successive menu ads rotate through what was downloaded.
    /// </summary>
    public void SetCurrentMenuAdIndex()
    {
        int n = MenuAdTextures.Count;
        bool any = false;
        for (int i = 0; i < n; i++) if (MenuAdTextures[i] != null) { any = true; break; }
        if (!any) return;
        int index = CurrentMenuAdIndex;
        do
        {
            index++;
            if (index >= n) index = 0;
        } while (MenuAdTextures[index] == null);
        CurrentMenuAdIndex = index;
    }

    public void ShowMoreGames() => platform.Browser.Open(DeveloperPageUrl);

    /// <summary>Opens the more-games panel (the outcome screens' control).</summary>
    public void ShowLCMoreGames()
    {
        if (MoreGamesHandler.instance != null) MoreGamesHandler.instance.Open();
        else Log.Debug("the more-games panel is not built in this run");
    }

    public void HideLCMoreGames() => MoreGamesHandler.instance?.Close();
}
