using System.Globalization;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.services;

/// <summary>
/// The like panel: a like count made up by the game (a stored base that grows with every showing and every
/// launch) and a like button that shares the game's link. A popup of the overlay canvas.
/// </summary>
public sealed class FBLikeNewHandler : OverlayPopup<FBLikeNewHandler>
{
    public const string PopupName = "FBLikePanel";
    public const string LikeCountKey = "FBLikeCount";
    public const string NavCountKey = "ThisPageNavCount";
    public const string LikeEventKey = "FBlikeEvent";
    public const int BaseMin = 103, BaseMax = 199;

    protected override string TraceName => PopupName;

    /// <summary>The count shown.</summary>
    public Text? FBLikeCount;

    public override void OnEnable()
    {
        base.OnEnable();
        // a stream of its own: opening the panel leaves the run's other draws as seeded
        if (!Prefs.HasKey(LikeCountKey)) Prefs.SetInt(LikeCountKey, new Random(unchecked(Rng.Seed * 31 + 223)).Next(BaseMin, BaseMax + 1));
        int nav = Prefs.GetInt(NavCountKey, 0) + 1;
        Prefs.SetInt(NavCountKey, nav);
        int likes = Prefs.GetInt(LikeCountKey, BaseMin);
        int session = AdManager.instance?.SessionCount ?? 0;
        if (FBLikeCount != null)
            FBLikeCount.Value = (likes + nav / 2 * 10 + session * 20).ToString(CultureInfo.InvariantCulture) + "k";
        TraceOpened();
    }

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    public void LikeBtnClick()
    {
        // the first like only: handed to the scheduler's event hook and stored with 1
        AllAdsHandler.WriteMarker(LikeEventKey);
        try
        {
            AdManager.instance?.FacebookShare(0);
        }
        catch (Exception e)
        {
            // the share's error stops here: the press is not lost silently and the game goes on
            Log.Warn($"like panel: the share failed: {e.Message}");
            AdManager.instance?.ShowToast("Could not copy the link");
        }
    }
}
