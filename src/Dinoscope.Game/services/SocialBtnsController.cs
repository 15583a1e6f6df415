using System.Globalization;
using Dinoscope.Engine.Storage;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;
using Dinoscope.Game.frontend;

namespace Dinoscope.Game.services;

/// <summary>
/// The follow panel: one network at a time, the first not followed yet from the stored position on, in the
/// order Facebook, YouTube, Twitter, Instagram; each opening moves the stored position past the one offered.
/// A popup of the overlay canvas.
/// </summary>
public sealed class SocialBtnsController : OverlayPopup<SocialBtnsController>
{
    public const string PopupName = "SocialBtnsPanel";
    public const string BtnTypeKey = "ScocialBtnType";

    protected override string TraceName => PopupName;

    public GameObject? FacebookBtn, YoutubeBtn, TwitterBtn, InstagramBtn;
    public Text? FBCoinsTxt, YoutubeCoinsTxt, TwitterCoinsTxt, InstagramCoinsTxt;
    public int FBRewardCoins = SocialSettings.Shipped.FollowCoins.Facebook;
    public int YoutubeRewardCoins = SocialSettings.Shipped.FollowCoins.Youtube;
    public int TwitterRewardCoins = SocialSettings.Shipped.FollowCoins.Twitter;
    public int InstagramRewardCoins = SocialSettings.Shipped.FollowCoins.Instagram;
    public int BtnType;
    public bool IsFoundPossibility;

    /// <summary>The thanks shown when every network is followed.</summary>
    public GameObject? Allfollowed;

    private bool _opening;

    public override void OnEnable()
    {
        // Open shows the panel itself: that enabling must not run a second pass of the rotation
        if (!_opening) Open();
    }

    public void Open()
    {
        _opening = true;
        try { GameObject.SetActive(true); }
        finally { _opening = false; }
        Pagemechanics.Show(GameObject, null);
        SetCoins(FBCoinsTxt, FBRewardCoins);
        SetCoins(YoutubeCoinsTxt, YoutubeRewardCoins);
        SetCoins(TwitterCoinsTxt, TwitterRewardCoins);
        SetCoins(InstagramCoinsTxt, InstagramRewardCoins);
        BtnType = Prefs.GetInt(BtnTypeKey, 0);
        hideAllBtns();
        GetBtnDisplay();
        if (!Traced) TraceOpened();
    }

    public void hideAllBtns()
    {
        FacebookBtn?.SetActive(false);
        YoutubeBtn?.SetActive(false);
        TwitterBtn?.SetActive(false);
        InstagramBtn?.SetActive(false);
    }

    /// <summary>Offers the next network not followed yet and moves the stored position past it.</summary>
    public void GetBtnDisplay()
    {
        while (true)
        {
            hideAllBtns();
            IsFoundPossibility = false;
            bool anyLeft = false;
            for (int i = 0; i < 4; i++) if (!Followed(i)) anyLeft = true;
            if (!anyLeft) break;
            BtnType = Prefs.GetInt(BtnTypeKey, 0);
            if (BtnType >= 0 && BtnType <= 3 && !Followed(BtnType))
            {
                ButtonOf(BtnType)?.SetActive(true);
                IsFoundPossibility = true;
                Prefs.SetInt(BtnTypeKey, BtnType + 1);
                break;
            }
            int next = BtnType + 1;
            Prefs.SetInt(BtnTypeKey, next > 3 ? 0 : next);
        }
        Allfollowed?.SetActive(!IsFoundPossibility);
    }

    public void Close() => GameObject.SetActive(false);

    public void FacebookBtnClick()
    {
        AdManager.instance?.FBLike(FBRewardCoins);
        GetBtnDisplay();
    }

    public void YoutubeBtnClick()
    {
        AdManager.instance?.YoutubeSubscribe(YoutubeRewardCoins);
        GetBtnDisplay();
    }

    public void TwitterBtnClick()
    {
        AdManager.instance?.TwitterFollow(TwitterRewardCoins);
        GetBtnDisplay();
    }

    public void InstagramBtnClick()
    {
        AdManager.instance?.InstagramFollow(InstagramRewardCoins);
        GetBtnDisplay();
    }

    /// <summary>The stored follow key of network 0–3.</summary>
    public static string UsedKey(int network) => network switch
    {
        0 => AdManager.FacebookUsedKey,
        1 => AdManager.YoutubeUsedKey,
        2 => AdManager.TwitterUsedKey,
        _ => AdManager.InstagramUsedKey,
    };

    // a network without a configured page is never offered, as if followed
    private static bool Followed(int network) =>
        Prefs.GetString(UsedKey(network), "false") != "false" || AdManager.instance?.FollowPage(network) is not { Length: > 0 };

    private GameObject? ButtonOf(int network) => network switch
    {
        0 => FacebookBtn,
        1 => YoutubeBtn,
        2 => TwitterBtn,
        _ => InstagramBtn,
    };

    private static void SetCoins(Text? label, int coins)
    {
        if (label != null) label.Value = CoinText.Of(coins);
    }
}
