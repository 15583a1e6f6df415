using Dinoscope.Engine.Core;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.content;

/// <summary>
/// The long-lived companions of a run: the "AdManager" object with the scheduler, the configuration loader,
/// the network adapters and the web-view bridge, and the overlay canvas carrying the popups. Made by the
/// launch scene, or straight away when a run starts in a level, and kept for the whole run.
/// </summary>
public static class LaunchServices
{
    public const int OverlaySortOrder = 100;
    /// <summary>Toasts go over everything: every popup, the reminder cards and the achievement banner.</summary>
    public const int ToastSortOrder = OverlaySortOrder + 50;

    /// <summary>Popups under the overlay canvas, in the order the popup utilities go through them.</summary>
    // the reward popups first: a menu ad opened over the daily reward or the gun offer is drawn on top of it;
    // the follow and like panels before them, so the claim popup of a follow is drawn over its panel
    internal static readonly Action<Transform>[] Popups = { SocialPopups.BuildFollowPanel, SocialPopups.BuildLikePanel, RewardPopups.BuildCoinsClaim, RewardPopups.BuildGunOffer, RewardPopups.BuildDailyReward, PromoPopups.MenuAdPage, PromoPopups.MoreGamesPanel, GameServicesPopups.BuildSignIn, GameServicesPopups.BuildLeaderboard, GameServicesPopups.BuildAchievements, ServicePopups.Welcome, ServicePopups.Rate, ServicePopups.Share, ServicePopups.Exit };

    /// <summary>Layers drawn over the popups that are not popups themselves: the last three children of the canvas.</summary>
    internal static readonly Action<Transform>[] Layers = { PromoPopups.WebPageLayer, AdCardsLayer.Build };

    public static AdManager EnsureCreated(bool runsLaunch)
    {
        if (AdManager.instance is { } existing) return existing;
        var root = new GameObject("AdManager");
        EngineObject.DontDestroyOnLoad(root);
        var scheduler = root.AddComponent<AdManager>();
        scheduler.RunsLaunch = runsLaunch;
        if (GameApp.Current?.Options.ConfigUrl is { } url) scheduler.DocumentLocation = url;
        root.AddComponent<XMLLoadHandler>();
        root.AddComponent<AllAdsHandler>();
        root.AddComponent<FacebookAdHandler>();
        root.AddComponent<WebViewController>();
        root.AddComponent<IAPCallbacksHandler>();
        root.AddComponent<services.FlurryHandler>();
        root.AddComponent<services.Firebasesetup>();
        root.AddComponent<services.Firebasecrashlyticsinit>();
        root.AddComponent<services.PhpEventHandler>();
        root.AddComponent<services.PlayServicesHandler>();
        root.AddComponent<services.FacebookHandler>();
        root.AddComponent<services.Notifynow>();
        root.AddComponent<frontend.OverlayKeys>().MarkerHome = root.Transform;

        var canvas = Ui.Canvas("Canvasobj", OverlaySortOrder, root.Transform);
        // like the game's other canvases: the whole 1280x720 layout fits every screen shape
        canvas.ScreenMatch = Dinoscope.Engine.UI.ScreenMatchMode.Expand;
        foreach (var build in Popups) build(canvas.Transform);
        for (int i = 0; i < 3; i++)
        {
            if (i < Layers.Length) Layers[i](canvas.Transform);
            else Ui.Node($"Layer{i}", canvas.Transform);
        }
        scheduler.Canvasobj = canvas.Transform;
        PromoPopups.ToastCanvas(root.Transform);
        GameServicesPopups.BuildBanner(root.Transform);
        scheduler.Loading = LaunchScene.BuildLoading(root.Transform);
        return scheduler;
    }
}
