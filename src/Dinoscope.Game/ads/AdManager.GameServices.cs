/*
 * Forwards each request to the PlayServicesHandler.instance of that moment; without one, the show
 * methods log and the other two silently do nothing.
 */
using Dinoscope.Game.services;

namespace Dinoscope.Game.ads;

/// <summary>The main menu's leaderboard and achievements buttons and the level-complete page reach the game services here.</summary>
public sealed partial class AdManager
{
    public void ShowAchievements()
    {
        if (PlayServicesHandler.instance is { } services) services.ShowAchievements();
        else Log.Info("no game services in this run: the achievements are not shown");
    }

    public void ShowLeaderBoards()
    {
        if (PlayServicesHandler.instance is { } services) services.ShowLeaderBoards();
        else Log.Info("no game services in this run: the leaderboard is not shown");
    }

    /// <summary>
    /// RunActions bypasses this on LCPage and calls the handler itself, so a change here does not
    /// reach that path.
    /// </summary>
    public void UnlockAchievements(int LvlNo) => PlayServicesHandler.instance?.Check_UnlockAchievement(LvlNo);

    /// <summary>
    /// RunActions filters out scores of 0 or less before calling; this method passes any value on.
    /// </summary>
    public void SubmitScore(int score) => PlayServicesHandler.instance?.SubmitScoreToLB(score);
}
