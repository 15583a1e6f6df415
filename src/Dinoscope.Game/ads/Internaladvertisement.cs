using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.ads;

/// <summary>
/// The cross-promotion tile of the level outcome screens: one more-games picture with its store link,
/// refreshed each time the screen comes up. The component stays enabled; it hides its content instead.
/// </summary>
public sealed class Internaladvertisement : Behaviour
{
    public enum Games { Game1 = 0, Game2 = 1, Game3 = 2, Game4 = 3, Game5 = 4 }

    public const int LinkSlots = 5;

    /// <summary>Everything the tile shows; hidden when there is nothing to promote.</summary>
    public GameObject? Content;
    public Image? Gameimage;
    public Games Advertisementgames = Games.Game1;
    public string[] Gamenavigationlinks = NewLinks();
    public int Gameindexvalue;

    private bool _clickable;

    private static string[] NewLinks()
    {
        var built = AdSettings.Shipped.Links.CrossPromotion;
        var links = new string[LinkSlots];
        for (int i = 0; i < LinkSlots; i++) links[i] = i < built.Count ? built[i] : "";
        return links;
    }

    public bool IsShowing => Content != null && Content.ActiveSelf;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        _clickable = false;
        try
        {
            var s = AdManager.instance;
            if (s == null || s.IsMoreGamesOn == 0 || s.MgLinkToList.Count == 0 || s.MgImgList.Count == 0)
            {
                Show(false);
                return;
            }
            Gameindexvalue = (int)Advertisementgames;
            if (Gameindexvalue >= s.MgLinkToList.Count) Gameindexvalue = 0;
            // the tile keeps five slots; a longer list shows only its first five
            for (int i = 0; i < s.MgLinkToList.Count && i < LinkSlots; i++) Gamenavigationlinks[i] = s.MgLinkToList[i];
            var sprite = Gameindexvalue < s.MgImgList.Count ? s.MgImgList[Gameindexvalue] : null;
            if (sprite == null)
            {
                Log.Debug($"cross promotion: the picture of entry {Gameindexvalue} has not arrived");
                Show(false);
                return;
            }
            if (Gameimage != null) Gameimage.Sprite = sprite;
            Show(true);
            _clickable = Gameindexvalue < LinkSlots;
        }
        catch (Exception e)
        {
            Log.Debug($"cross promotion: {e.Message}");
        }
    }

    private void Show(bool on)
    {
        if (Content != null && Content.ActiveSelf != on) Content.SetActive(on);
    }

    public void Advertisementgamesbuttonclicked()
    {
        if (!_clickable) return;
        platform.Browser.Open(Gamenavigationlinks[Gameindexvalue]);
    }

    /// <summary>The tile's more-games control: the panel of promoted games.</summary>
    public void ShowLCMoreGames() => AdManager.instance?.ShowLCMoreGames();
}
