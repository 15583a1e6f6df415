using Dinoscope.Engine.Core;
using Dinoscope.Game.content;
using Dinoscope.Game.frontend;

namespace Dinoscope.Game.ads;

/// <summary>
/// What a page asks the scheduler to show a moment later (an interstitial, the menu ad, a popup) belongs
/// to that page: it is dropped once the player has left the page or its scene, and it waits while another
/// overlay is up, so no two come over each other. An ask made while the scene is being left (the outcome
/// screens' events come as the level goes) belongs to the first page of the next scene; it waits out the
/// loading screen.
/// </summary>
public sealed partial class AdManager
{
    // scenes the player has arrived in; the loading screen is a passage, not a page
    private int _sceneVisit;

    /// <summary>
    /// True while an overlay of the overlay canvas (a popup, the menu ad, the more-games panel), an ad
    /// card, a rewarded video or the in-window web page is up.
    /// </summary>
    public static bool OverlayUp =>
        Checkanyactivepopupmethod()
        || AdCards.Obj is { IsShowing: true }
        || AllAdsHandler.instance is { IsRewardVideoRequested: true }
        || WebViewController.instance?.Page is { IsShowing: true };

    /// <summary>The page the player is on: a front-end page, or in a level the screen it shows (the continue page, the outcome) or the hunt.</summary>
    private static object? PageNow
    {
        get
        {
            if (Pagemechanics.CurrentPage is { } page) return page;
            if (level.UIcontrol.Obj is not { } ui) return null;
            if (ui.Resumepageset is { ActiveInHierarchy: true } resume) return resume;
            return ui.Levelcompleteset is { ActiveInHierarchy: true } outcome ? outcome : null;
        }
    }

    private static bool InLoading => World.Current.Scenes.ActiveScene.Name == SceneCatalog.Loading;

    private void CountSceneVisit(Scene scene)
    {
        if (scene.Name != SceneCatalog.Loading) _sceneVisit++;
    }

    /// <summary>
    /// Runs <paramref name="show"/> <paramref name="delay"/> seconds of game time from now, on the page it
    /// was asked on, once no other overlay is up; <paramref name="dropped"/> runs instead when the page has
    /// been left first.
    /// </summary>
    public void Ask(string what, Action show, float delay, Action? dropped = null)
    {
        if (!GameObject.ActiveInHierarchy || !World.HasCurrent)
        {
            show();
            return;
        }
        StartCoroutine(AskRoutine(what, show, delay, dropped));
    }

    private IEnumerator<object?> AskRoutine(string what, Action show, float delay, Action? dropped)
    {
        bool forNext = World.Current.Scenes.IsLoading;
        int visit = _sceneVisit + (forNext ? 1 : 0);
        // the next scene's first page is whichever the player arrives on
        var page = forNext ? null : PageNow;
        if (delay > 0f) yield return new WaitForSeconds(delay);
        while (true)
        {
            bool left = _sceneVisit > visit || (!forNext && !ReferenceEquals(PageNow, page));
            if (left)
            {
                Log.Debug($"{what}: its page was left before it came; dropped");
                dropped?.Invoke();
                yield break;
            }
            if (_sceneVisit == visit && !InLoading && !World.Current.Scenes.IsLoading && !OverlayUp) break;
            yield return null;
        }
        show();
    }
}
