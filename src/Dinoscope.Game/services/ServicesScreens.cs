using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>
/// The local game-services client's screens in the game's window: the sign-in dialog and the leaderboard
/// and achievements screens (popups of the overlay canvas) and the unlock banner over everything.
/// </summary>
public sealed class ServicesScreens : IGameServicesScreens
{
    public static readonly ServicesScreens Instance = new();

    private ServicesScreens() { }

    public bool AskPlayerName(string suggested, Action<string?> done)
    {
        if (SignInDialog.instance is not { } dialog) return false;
        dialog.Open(suggested, done);
        return true;
    }

    public void ShowLeaderboard(LeaderboardView view)
    {
        if (LeaderboardScreen.instance is { } screen) screen.Open(view);
        else Log.Info("game services: no leaderboard screen in this run");
    }

    public void ShowAchievements(IReadOnlyList<AchievementView> achievements)
    {
        if (AchievementsScreen.instance is { } screen) screen.Open(achievements);
        else Log.Info("game services: no achievements screen in this run");
    }

    public void AnnounceUnlock(AchievementView achievement)
    {
        if (UnlockBanner.instance is { } banner) banner.Announce(achievement);
        else Log.Info($"game services: achievement unlocked: {achievement.Title}");
    }
}
