using System.Globalization;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.frontend;
using Dinoscope.Game.player;

namespace Dinoscope.Game.level;

/// <summary>The end of a level: the continue page, the two outcome screens and leaving for the menu.</summary>
public sealed partial class UIcontrol
{
    public const float ContinueSeconds = 5f;
    public const string CompleteCaption = "LEVEL COMPLETE", FailCaption = "LEVEL FAIL";
    public const string CompleteSubtitle = "AMAZING PERFORMANCE", FailSubtitle = "BETTER LUCK NEXT TIME";
    public const string SteadySubtitle = "WELL DONE, HUNTER", OvertimeSubtitle = "YOU GOT IT, BUT THE CLOCK RAN OUT";

    /// <summary>
    /// The complete screen's praise by how the hunt went: high praise only with at least half the time
    /// left, and a note when the clock ran out (a lesson shows no clock, so it gets none).
    /// </summary>
    public static string Completesubtitle(float timeleft, int timelimit, bool timed = true)
    {
        if (timeleft <= 0f) return timed ? OvertimeSubtitle : SteadySubtitle;
        return timeleft >= 0.5f * timelimit ? CompleteSubtitle : SteadySubtitle;
    }
    public const string NextText = "NEXT", RetryText = "RETRY";
    public const string FullTimeText = "GET FULL TIME!", FullHealthText = "GET FULL HEALTH!";
    /// <summary>Told when Escape or B is pressed on the continue page, which only the countdown declines.</summary>
    public const string ContinueNoBackText = "Watch the video to hunt on, or let the countdown end the hunt";

    /// <summary>Cross-promotion choice of the outcome screen: 0 on complete, 1 on fail.</summary>
    public int Advertisementgames;
    /// <summary>The cross-promotion tile beside the outcome panel; it reads its choice when the screen comes up.</summary>
    public Internaladvertisement? Crosspromotiontile;

    // ---- continue page ----
    public void ShowResuemPage()
    {
        // a finished or won level offers no continue, whatever ends after it
        if (Levelfinishedstatus || Levelwon) return;
        // a trigger still held from play must not shoot frozen creatures while the page waits
        Enableshoot = false;
        DisEngageallAgents();
        timervalue = ContinueSeconds;
        int v = Prefs.GetInt(Upgradepage.Resumepagetype);
        foreach (var s in Resumessets) s?.SetActive(false);
        if (v >= 0 && v < Resumessets.Length) Resumessets[v]?.SetActive(true);
        Resumepageset?.SetActive(true);
        Isresumepageopened = true;
        int next = v + 1;
        if (next > 2) next = 0;
        Prefs.SetInt(Upgradepage.Resumepagetype, next);
        if (Resumetyptext != null) Resumetyptext.Value = Leveltimervalue < 0f ? FullTimeText : FullHealthText;
        foreach (var c in AllAIbehaviours) if (c is ILevelCreature lc) lc.StateChanged = false;
        foreach (var c in Allflyingdinos) if (c is ILevelCreature lc) lc.StateChanged = false;
        Playothersoundsource(4);
        if (AdManager.instance != null) AdManager.instance.RunActions(AdManager.PageType.PreLF, Levelselected, 0);
        Trace.Event("popup", w =>
        {
            w.WriteString("name", "Resumepage");
            w.WriteBoolean("open", true);
            w.WriteNumber("variant", v);
        });
    }

    public void HideResumepage()
    {
        Resumepageset?.SetActive(false);
        Isresumepageopened = false;
    }

    private void Continuecountdown()
    {
        if (!Isresumepageopened) return;
        timervalue -= GameTime.DeltaTime;
        float fill = timervalue / ContinueSeconds;
        foreach (var img in Resumefillimg) if (img != null) img.FillAmount = fill;
        if (timervalue <= 0f)
        {
            timervalue = ContinueSeconds;
            HideResumepage();
            ShowLevelFail();
        }
    }

    public void Watchvideobuttonclicked()
    {
        if (AdManager.instance == null) return;
        AdManager.instance.ShowRewardVideoWithCallback(rewarded =>
        {
            if (rewarded) Resumegame();
        });
    }

    public void Resumegame()
    {
        HideResumepage();
        EnableEngageallAgents();
        var player = playercontroller.Obj;
        if (player != null && player.IsDead)
        {
            player.IsDead = false;
            player.hitpoints = 100f;
            if (Healthvalue != null) Healthvalue.FillAmount = player.hitpoints / 100f;
        }
        if (Leveltimervalue <= 0f) Leveltimervalue = CurrentLevel.Leveltimervalue;
    }

    // ---- freezing creatures ----
    public void DisEngageallAgents()
    {
        foreach (var c in AllAIbehaviours) Messages.Call(c, "Disablecompnents");
        foreach (var c in Allrescueanimals) Messages.Call(c, "Disableallcomponents");
        foreach (var c in Allflyingdinos) Messages.Call(c, "Disbleallcomponents");
        SetWeakpointCamera(false);
    }

    public void EnableEngageallAgents()
    {
        foreach (var c in AllAIbehaviours) Messages.Call(c, "Enablecompnents");
        foreach (var c in Allrescueanimals) Messages.Call(c, "Enableallcomponents");
        foreach (var c in Allflyingdinos) Messages.Call(c, "Enableallcomponents");
        SetWeakpointCamera(true);
    }

    public void HideallAIshealthbars()
    {
        foreach (var c in AllAIbehaviours) if (c is ILevelCreature lc) lc.Healthbartransform?.SetActive(false);
        foreach (var c in Allrescueanimals) if (c is ILevelCreature lc) lc.Healthbartransform?.SetActive(false);
    }

    public void Hidealldinosweakpoints()
    {
        foreach (var c in AllAIbehaviours) Messages.Call(c, "Hideallweakpoints");
    }

    // ---- outcome screens ----
    /// <summary>
    /// The target is met and the complete screen is coming (the final bullet flies, or a flyer's kill
    /// asked for it after its delay): an empty map meanwhile is a win, not a failure.
    /// </summary>
    public bool Completeisonitsway =>
        Levelwon || IsInvoking(nameof(ShowLevelComplete)) || (playercontroller.Obj is { } p && p.Finalbulletnow);

    /// <summary>
    /// The win is earned: the complete screen is asked for, though a popup (the rate popup) may still hold
    /// it back. A win stands: no later end rule turns it into a failure.
    /// </summary>
    public bool Levelwon { get; private set; }

    public void ShowLevelComplete()
    {
        // one win asks for its screen once
        if (!IsAlive || Levelfinishedstatus || Levelwon) return;
        Levelwon = true;
        if (AdManager.instance != null) AdManager.instance.ShowRatePopWithCallback(Levelselected, BuildLevelComplete);
        else BuildLevelComplete();
    }

    private void BuildLevelComplete()
    {
        // the first outcome stands: a second end rule firing later (a pending fail, the rate popup's
        // callback) must not rebuild the panel, pay twice or tell the scheduler twice
        if (!IsAlive || Levelfinishedstatus) return;
        Levelfinishedstatus = true;
        Advertisementgames = 0;
        if (Crosspromotiontile != null) Crosspromotiontile.Advertisementgames = Internaladvertisement.Games.Game1;
        Enableshoot = false;
        Hidepauseset();
        SetOutcomeTexts(CompleteCaption, Completesubtitle(Leveltimervalue, CurrentLevel.Leveltimervalue, CurrentLevel.Timed), NextText);
        HideResumepage();
        // the hunt runs behind the objective popup, so a level can end before the player has closed it
        Leveltargetpopup?.SetActive(false);
        Allcontrols?.SetActive(false);
        Levelcompleteset?.SetActive(true);
        int reward = Levelselected >= 0 && Levelselected < LevelRewardvalues.Length ? LevelRewardvalues[Levelselected] : 0;
        WriteKills();
        if (Totalreward != null) Totalreward.Value = CoinText.Of(reward);
        // the next level, the best win and the reward in one write, before anything shows them
        using (Prefs.SaveTogether())
        {
            if (Levelselected >= Prefs.GetInt(Upgradepage.Totalmissionsunlocked))
                Prefs.SetInt(Upgradepage.Totalmissionsunlocked, Prefs.GetInt(Upgradepage.Totalmissionsunlocked) + 1);
            // the mission list shows the best win of each level
            // a lesson has no time to beat: its best is its kills
            Bestresult.Record(Levelselected, Noofdinoskilled, CurrentLevel.Timed ? Leveltimervalue : 0f);
            Upgradepage.Addcash(reward);
        }
        Playothersoundsource(2);
        Ambiencesource?.Stop();
        CheckCash();
        if (Totaltime != null) Totaltime.Value = Timeleft();
        Invoke(nameof(Checkgiftpopup), 2f);
        if (Levelselected == 2 && Upgradepage.CheckGunLockStatus(1))
            Prefs.SetString(Upgradepage.Manualpurchasestatus, "Showupgrade");
        if (AdManager.instance != null) AdManager.instance.RunActions(AdManager.PageType.LCPage, Levelselected, 0);
        TraceOutcome("complete", reward);
    }

    public void ShowLevelFail()
    {
        if (!IsAlive || Levelfinishedstatus || Levelwon) return;
        Levelfinishedstatus = true;
        Advertisementgames = 1;
        if (Crosspromotiontile != null) Crosspromotiontile.Advertisementgames = Internaladvertisement.Games.Game2;
        Enableshoot = false;
        Hidepauseset();
        DisEngageallAgents();
        HideResumepage();
        Leveltargetpopup?.SetActive(false);
        // the fail screen says it now; the see-through panel would show the alert through its text
        Chopperalertmessageobj?.SetActive(false);
        SetOutcomeTexts(FailCaption, FailSubtitle, RetryText);
        Allcontrols?.SetActive(false);
        Levelcompleteset?.SetActive(true);
        WriteKills();
        if (Totalreward != null) Totalreward.Value = CoinText.Of(0);
        // what was left when it failed: "0:00" when the time ran out
        if (Totaltime != null) Totaltime.Value = Timeleft();
        Playothersoundsource(3);
        Ambiencesource?.Stop();
        CheckCash();
        if (AdManager.instance != null) AdManager.instance.RunActions(AdManager.PageType.LFPage, Levelselected, 0);
        TraceOutcome("fail", 0);
    }

    /// <summary>The countdown as it stands, even when it has not shown a text yet.</summary>
    private string Timeleft()
    {
        if (nicetime.Length > 0) return nicetime;
        int left = (int)MathF.Floor(MathF.Max(0f, Leveltimervalue));
        return FormatTime(left / 60, left % 60);
    }

    private void SetOutcomeTexts(string stats, string caption, string next)
    {
        if (Levelstatstext != null) Levelstatstext.Value = stats;
        if (Levelcaptiontext != null) Levelcaptiontext.Value = caption;
        if (Nextbuttontext != null) Nextbuttontext.Value = next;
    }

    private void WriteKills()
    {
        if (Totalkills != null) Totalkills.Value = Noofdinoskilled.ToString(CultureInfo.InvariantCulture);
        if (Totalheadshots != null) Totalheadshots.Value = Noofheadshots.ToString(CultureInfo.InvariantCulture);
    }

    private static void TraceOutcome(string result, int reward)
    {
        Trace.Event("outcome", w =>
        {
            w.WriteString("result", result);
            w.WriteNumber("level", Levelselected);
            w.WriteNumber("reward", reward);
            w.WriteNumber("kills", Noofdinoskilled);
            w.WriteNumber("headshots", Noofheadshots);
            w.WriteNumber("unlocked", Prefs.GetInt(Upgradepage.Totalmissionsunlocked));
        });
        Trace.Event("coins", w =>
        {
            w.WriteNumber("delta", reward);
            w.WriteNumber("balance", Upgradepage.CheckCash());
        });
    }

    public void CheckCash()
    {
        if (Totalcoinstext != null) Totalcoinstext.Value = CoinText.Of(Upgradepage.CheckCash());
    }

    /// <summary>Every third level, the free gift follows the complete screen.</summary>
    public void Checkgiftpopup()
    {
        if (Levelselected % 3 == 0) Showfreegiftpopup();
    }

    public void Showfreegiftpopup() => Freegiftpopup?.SetActive(true);

    // ---- leaving ----
    public void Gotohomenow()
    {
        if (Nextbuttontext != null && Nextbuttontext.Value == NextText)
        {
            if (AdManager.instance != null)
                AdManager.instance.CheckUpgradeUnlockPopup(Levelselected, () => LeaveLevel(AdManager.PageType.LC));
            else LeaveLevel(AdManager.PageType.LC);
        }
        else LeaveLevel(AdManager.PageType.LF);
    }

    public void Gohomeforpopups() => LeaveLevel(null);

    private void LeaveLevel(AdManager.PageType? page)
    {
        // the menu opens on this level's weapon page again to retry it, or on the next one after a win
        int next = Levelselected + 1;
        bool onward = page == AdManager.PageType.LC && next <= LevelCatalogue.Shipped.Count && next <= Prefs.GetInt(Upgradepage.Totalmissionsunlocked);
        Menupage.Returnlevel = onward ? next : Levelselected;
        if (RandomLoadingtexts.Length > 0)
        {
            string hint = RandomLoadingtexts[Rng.Range(0, RandomLoadingtexts.Length)];
            if (Loadingtext != null) Loadingtext.Value = hint;
            // the loading screen shows the same hint once this scene is gone
            Loadinganim.Loadinghint = hint;
        }
        Loadinganim.Levelname = SceneCatalog.Menu;
        World.Current.Scenes.LoadSceneAsync(SceneCatalog.Loading);
        if (page is AdManager.PageType p && AdManager.instance != null) AdManager.instance.RunActions(p, Levelselected, 0);
    }
}

/// <summary>What the level controller needs of a registered creature beyond its operations by name.</summary>
public interface ILevelCreature
{
    bool StateChanged { get; set; }
    GameObject? Healthbartransform { get; }
}
