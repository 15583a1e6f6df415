using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.ads;

/// <summary>The more-games panel: one promoted game per opening, rotating across openings and launches.</summary>
public sealed class MoreGamesHandler : Behaviour
{
    public const string PopupName = "MoreGamesPanel";
    public const string LastShownMGIndex = "LastShownMGIndex";

    public static MoreGamesHandler? instance;

    static MoreGamesHandler() => GameStatics.Register(() => instance = null);

    /// <summary>The tiles, one per promoted game; each carries its picture in <see cref="MGImages"/>.</summary>
    public List<GameObject> MGList = new();
    public List<Image> MGImages = new();
    public bool IsCreatedMGList;
    public int MgListCount;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Called once the panel is built: it hides itself until opened.</summary>
    public void Created()
    {
        instance = this;
        IsCreatedMGList = false;
        GameObject.SetActive(false);
    }

    /// <summary>Fills the tiles with the downloaded pictures, once the last more-games image is in place.</summary>
    public void CreateMGList(int count)
    {
        MgListCount = count;
        IsCreatedMGList = true;
        var images = AdManager.instance?.MgImgList;
        if (images == null) return;
        for (int i = 0; i < images.Count && i < MGImages.Count; i++)
            // an entry without a picture keeps the tile's own
            if (images[i] is { } sprite) SetPicture(MGImages[i], sprite);
        if (images.Count > MGImages.Count) Log.Debug($"more games: {images.Count} entries, the panel has {MGImages.Count} tiles");
    }

    /// <summary>A picture in place of the tile's own: shown in its own colours, the placeholder mark under it gone.</summary>
    private static void SetPicture(Image image, Sprite sprite)
    {
        image.Sprite = sprite;
        image.Color = UIColor.White;
        var t = image.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
    }

    public void Open()
    {
        var s = AdManager.instance;
        if (s == null || s.MgImgList.Count == 0)
        {
            Log.Debug("more games: nothing to show");
            return;
        }
        bool wasShowing = GameObject.ActiveSelf;
        GameObject.SetActive(true);
        foreach (var tile in MGList) tile.SetActive(false);
        SetMGList();
        if (!wasShowing)
            Trace.Event("popup", w =>
            {
                w.WriteString("name", PopupName);
                w.WriteBoolean("open", true);
            });
    }

    public void SetMGList()
    {
        if (MGList.Count == 0) return;
        int next = Prefs.GetInt(LastShownMGIndex, -1) + 1;
        if (next >= MgListCount || next < 0) next = 0;
        // more entries than tiles: the rotation starts over at the first tile
        if (next >= MGList.Count) next = 0;
        MGList[next].SetActive(true);
        Prefs.SetInt(LastShownMGIndex, next);
    }

    public void MGBtnClick(int index)
    {
        var links = AdManager.instance?.MgLinkToList;
        if (links != null && index >= 0 && index < links.Count) platform.Browser.Open(links[index]);
        else Log.Debug($"more games: entry {index} has no store link");
    }

    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        Trace.Event("popup", w =>
        {
            w.WriteString("name", PopupName);
            w.WriteBoolean("open", false);
        });
    }
}
