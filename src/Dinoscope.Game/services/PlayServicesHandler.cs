using Dinoscope.Engine.Storage;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>
/// The game services of the run: brings the client up, signs the player in when they ask for the
/// leaderboard or the achievements, unlocks the achievement of a completed level and posts scores. Lives
/// on the long-lived "AdManager" object; the scheduler reaches it through <see cref="instance"/>.
/// </summary>
public sealed class PlayServicesHandler : Behaviour
{
    public const string AuthenticatedKey = "IsGoogleAuthenticate";

    public static PlayServicesHandler? instance;

    static PlayServicesHandler()
    {
        GameStatics.Register(() => instance = null);
        GameApp.AddStateContributor(WriteState);
    }

    /// <summary>The final trace state: who is signed in and what is unlocked.</summary>
    private static void WriteState(System.Text.Json.Utf8JsonWriter w)
    {
        if (instance?.Client is not LocalProfileClient client) return;
        w.WriteStartObject("gameServices");
        w.WriteBoolean("signedIn", client.IsAuthenticated);
        w.WriteString("player", client.Profile.PlayerName);
        w.WriteStartArray("unlocked");
        foreach (var id in client.Profile.Unlocked.Keys) w.WriteStringValue(id);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static GameServicesSettings S => GameServicesSettings.Shipped;

    /// <summary>Level numbers that unlock an achievement: the entry at position i unlocks achievement i.</summary>
    public List<int> UnlockAchievementsInLvls = Levels();
    public string[] AchievementIds = new string[GameServicesSettings.AchievementCount];
    public bool IsCheckedSignIn;
    /// <summary>The leaderboard of the screen and of every posted score.</summary>
    public string LeaderboardId = S.Leaderboard.Id;

    /// <summary>The game-services client; the local profile unless something else was put here before start.</summary>
    public IGameServicesClient? Client;

    private static List<int> Levels()
    {
        var list = new List<int>(S.Achievements.Count);
        foreach (var a in S.Achievements) list.Add(a.Level);
        return list;
    }

    public override void Awake()
    {
        instance = this;
        IsCheckedSignIn = false;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Start()
    {
        try
        {
            if (Client == null)
            {
                string? dir = GameApp.Current?.Options.DataDir;
                Client = new LocalProfileClient(dir != null ? Path.Combine(dir, LocalProfile.FileName) : null, S, ServicesScreens.Instance);
            }
            var configuration = Client.BuildDefaultConfiguration();
            Client.SetDebugLog(true);
            Client.Initialize(configuration);
            GameServicesPlatform.Activate(Client);
            Client.SetDefaultLeaderboard(LeaderboardId);
        }
        catch (Exception e) { Log.Error($"game services: the client did not start: {e.Message}"); }
        for (int i = 0; i < AchievementIds.Length; i++)
            AchievementIds[i] = i < S.Achievements.Count ? S.Achievements[i].Id : "";
    }

    private bool Authenticated
    {
        get
        {
            try { return Client is { IsAuthenticated: true }; }
            catch (Exception e) { Log.Error($"game services: {e.Message}"); return false; }
        }
    }

    /// <summary>Runs a client call; what the client throws goes to the log.</summary>
    private static void Guard(string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"game services: {what} failed: {e.Message}"); }
    }

    public void SignIn()
    {
        if (Client == null || Authenticated) return;
        Guard("sign-in", () => Client.Authenticate(false, SignInCallback));
    }

    public void SignInCallback(bool success)
    {
        if (success) Prefs.SetString(AuthenticatedKey, "true");
        else Log.Debug("game services: sign-in failed");
    }

    public void CheckAutoSignIn()
    {
        if (IsCheckedSignIn) return;
        if (Prefs.GetString(AuthenticatedKey, "false") == "false") SignIn();
        else if (Client != null) Guard("silent sign-in", () => Client.Authenticate(true, SignInCallback));
        IsCheckedSignIn = true;
    }

    public void ShowLeaderBoards()
    {
        if (Authenticated) Guard("the leaderboard", () => Client!.ShowLeaderboard());
        else SignIn();
    }

    public void ShowAchievements()
    {
        if (Authenticated) Guard("the achievements", () => Client!.ShowAchievements());
        else SignIn();
    }

    public void Check_UnlockAchievement(int LvlNo)
    {
        int i = UnlockAchievementsInLvls.IndexOf(LvlNo);
        if (i < 0) return;
        // signed out: nothing is kept for later
        if (!Authenticated) return;
        if (i >= AchievementIds.Length || string.IsNullOrEmpty(AchievementIds[i])) return;
        string id = AchievementIds[i];
        Guard("an achievement", () => Client!.ReportProgress(id, 100.0, ok => Log.Debug($"game services: achievement {id} reported: {ok}")));
    }

    public void SubmitScoreToLB(int score)
    {
        if (!Authenticated) return;
        Guard("a score", () => Client!.ReportScore(score, LeaderboardId, ok => Log.Debug($"game services: score {score} posted: {ok}")));
    }
}
