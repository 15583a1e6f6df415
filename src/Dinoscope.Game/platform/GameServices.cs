namespace Dinoscope.Game.platform;

/// <summary>How the game-services client is brought up.</summary>
public sealed record GameServicesConfiguration(bool SavedGames = false, bool RequestEmail = false);

/// <summary>
/// The game-services client: sign-in, one leaderboard, achievements. Completion callbacks run on the main
/// loop. The desktop's client is <see cref="LocalProfileClient"/>.
/// </summary>
public interface IGameServicesClient
{
    GameServicesConfiguration BuildDefaultConfiguration();
    void SetDebugLog(bool on);
    void Initialize(GameServicesConfiguration configuration);
    void SetDefaultLeaderboard(string leaderboardId);
    bool IsAuthenticated { get; }
    /// <summary>Signs the player in; <paramref name="silent"/> never asks the player anything.</summary>
    void Authenticate(bool silent, Action<bool> callback);
    void ShowLeaderboard();
    void ShowAchievements();
    void ReportProgress(string achievementId, double percent, Action<bool> callback);
    void ReportScore(long score, string leaderboardId, Action<bool> callback);
}

/// <summary>The client the game made active for this run, or null.</summary>
public static class GameServicesPlatform
{
    public static IGameServicesClient? Active { get; private set; }

    static GameServicesPlatform() => GameStatics.Register(() => Active = null);

    public static void Activate(IGameServicesClient client) => Active = client;
}

/// <summary>One row of the leaderboard screen; <see cref="Score"/> is null for a player with none posted.</summary>
public sealed record LeaderboardRow(int Rank, string Name, long? Score, bool IsPlayer);

public sealed record LeaderboardView(string Title, IReadOnlyList<LeaderboardRow> Rows);

/// <summary>One achievement as the screens show it; <see cref="UnlockedAt"/> is null while it is locked.</summary>
public sealed record AchievementView(string Id, string Title, string Description, int Level, DateTime? UnlockedAt);

/// <summary>What the local client draws in the game's window: the sign-in dialog, the two screens and the unlock banner.</summary>
public interface IGameServicesScreens
{
    /// <summary>Asks for a player name; <paramref name="done"/> gets the name, or null when the player cancels.</summary>
    bool AskPlayerName(string suggested, Action<string?> done);
    void ShowLeaderboard(LeaderboardView view);
    void ShowAchievements(IReadOnlyList<AchievementView> achievements);
    void AnnounceUnlock(AchievementView achievement);
}
