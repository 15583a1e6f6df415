/*
 * Implements sign-in, leaderboard and achievements on top of a LocalProfile, with settings
 * supplying the rivals, the board and the achievement list. Initialize must run first to load the
 * stored profile; until then an empty in-memory one stands in. Authenticate then succeeds at once
 * for a known player or asks for a name through the screens object, and both ways end in Finish,
 * which sets IsAuthenticated and answers the callback. Showing screens and reporting progress or
 * scores are turned down until that flag is set. Accepted unlocks and scores go into the profile,
 * which is saved before the callback runs.
 */
using Dinoscope.Engine.Hosting;
using Dinoscope.Game.services;

namespace Dinoscope.Game.platform;

/// <summary>
/// The desktop's game-services client: a local profile in the data folder. Signing in asks for a player
/// name in the game's own dialog; the leaderboard and achievements screens are drawn in the game. Like the
/// phone's services, a player who signed in on an earlier launch is signed in again when the client
/// starts, and an interactive sign-in of a known player asks nothing.
/// </summary>
public sealed class LocalProfileClient : IGameServicesClient
{
    private readonly string? _profilePath;
    private readonly GameServicesSettings _settings;
    /// <summary>
    /// Null in a run without screens: an interactive sign-in of an unknown player then fails, the
    /// show methods only log, and unlocks are recorded without an announcement.
    /// </summary>
    private readonly IGameServicesScreens? _screens;
    private bool _debug;
    /// <summary>
    /// True while the name dialog is open, so that a second interactive sign-in does not open
    /// another one.
    /// </summary>
    private bool _asking;
    private string _defaultBoard = "";

    /// <param name="profilePath">The profile file; null keeps the profile in memory.</param>
    public LocalProfileClient(string? profilePath, GameServicesSettings settings, IGameServicesScreens? screens)
    {
        _profilePath = profilePath;
        _settings = settings;
        _screens = screens;
        Profile = LocalProfile.InMemory();
    }

    public LocalProfile Profile { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool IsAuthenticated { get; private set; }
    public string DefaultLeaderboard => _defaultBoard;

    public GameServicesConfiguration BuildDefaultConfiguration() => new();

    public void SetDebugLog(bool on) => _debug = on;

    private void Debug(string line)
    {
        if (_debug) Log.Debug("game services: " + line);
    }

    public void Initialize(GameServicesConfiguration configuration)
    {
        Profile = _profilePath != null ? LocalProfile.Open(_profilePath) : LocalProfile.InMemory();
        IsInitialized = true;
        // The stored flag carries a sign-in over from an earlier launch without a call to
        // Authenticate.
        IsAuthenticated = Profile.SignedIn;
        Debug(IsAuthenticated ? $"started; {Profile.PlayerName} is signed in" : "started; nobody is signed in");
    }

    public void SetDefaultLeaderboard(string leaderboardId) => _defaultBoard = leaderboardId ?? "";

    public void Authenticate(bool silent, Action<bool> callback)
    {
        if (IsAuthenticated || Profile.SignedIn)
        {
            Finish(true, silent ? "silent" : "interactive", callback);
            return;
        }
        // A silent attempt must not open a dialog, so an unknown player is a plain failure here.
        if (silent)
        {
            Finish(false, "silent", callback);
            return;
        }
        // The second caller is answered false straight away, while the first caller's callback
        // still waits for the dialog.
        if (_asking)
        {
            Debug("a sign-in is already on screen");
            callback(false);
            return;
        }
        // AskPlayerName returns whether the dialog opened, and that result becomes _asking. The
        // name has to arrive after the call has returned: the assignment comes last and would
        // overwrite the false that NameGiven sets.
        if (_screens == null || !(_asking = _screens.AskPlayerName(Profile.PlayerName, name => NameGiven(name, callback))))
        {
            Log.Info("game services: no sign-in dialog in this run; the sign-in fails");
            _asking = false;
            Finish(false, "interactive", callback);
        }
    }

    private void NameGiven(string? name, Action<bool> callback)
    {
        _asking = false;
        string clean = LocalProfile.CleanName(name);
        // A null name, or one with nothing left after cleaning, counts as a failed sign-in and
        // leaves the profile unchanged.
        if (clean.Length == 0)
        {
            Finish(false, "interactive", callback);
            return;
        }
        Profile.PlayerName = clean;
        Profile.SignedIn = true;
        // Save's result is not consulted, so the player is signed in for this run even when the
        // file cannot be written.
        Profile.Save();
        Finish(true, "interactive", callback);
    }

    private void Finish(bool ok, string mode, Action<bool> callback)
    {
        // The flag is set before the callback runs, so the callback can already open a screen or
        // report a score.
        if (ok) IsAuthenticated = true;
        Trace.Event("gameservices", w =>
        {
            w.WriteString("op", "signin");
            w.WriteString("mode", mode);
            w.WriteBoolean("ok", ok);
            if (ok) w.WriteString("player", Profile.PlayerName);
        });
        Debug(ok ? $"{Profile.PlayerName} signed in ({mode})" : $"sign-in failed ({mode})");
        callback(ok);
    }

    public void ShowLeaderboard()
    {
        if (!IsAuthenticated) { Debug("the leaderboard needs a signed-in player"); return; }
        if (_screens == null) { Log.Info("game services: no leaderboard screen in this run"); return; }
        // An empty default board falls back to the one board the settings define.
        _screens.ShowLeaderboard(Board(_defaultBoard.Length > 0 ? _defaultBoard : _settings.Leaderboard.Id));
    }

    /// <summary>The board as the screen shows it: the rivals and the player, best first, with ranks.</summary>
    public LeaderboardView Board(string boardId)
    {
        var rows = new List<(string Name, long? Score, bool Player)>();
        foreach (var r in _settings.Rivals) rows.Add((r.Name, r.Score, false));
        rows.Add((Profile.PlayerName, Profile.Best(boardId), true));
        // best first; a player with no score stands last and has no rank
        rows.Sort(static (a, b) =>
        {
            // On a tie the player is placed above the rivals.
            if (a.Score == b.Score) return a.Player == b.Player ? 0 : a.Player ? -1 : 1;
            if (a.Score == null) return 1;
            if (b.Score == null) return -1;
            return b.Score.Value.CompareTo(a.Score.Value);
        });
        var view = new List<LeaderboardRow>(rows.Count);
        // Ranks follow position, and a tie leaves a gap after it: scores 300, 200 (player), 200
        // (rival) and 100 get ranks 1, 2, 2 and 4. A row without a score is passed on with rank 0.
        int rank = 0;
        long? previous = null;
        for (int i = 0; i < rows.Count; i++)
        {
            // equal scores share a rank
            if (rows[i].Score != previous || i == 0) rank = i + 1;
            previous = rows[i].Score;
            view.Add(new LeaderboardRow(rows[i].Score == null ? 0 : rank, rows[i].Name, rows[i].Score, rows[i].Player));
        }
        return new LeaderboardView(_settings.Leaderboard.Title, view);
    }

    public void ShowAchievements()
    {
        if (!IsAuthenticated) { Debug("achievements need a signed-in player"); return; }
        if (_screens == null) { Log.Info("game services: no achievements screen in this run"); return; }
        _screens.ShowAchievements(Achievements());
    }

    public List<AchievementView> Achievements()
    {
        var list = new List<AchievementView>(_settings.Achievements.Count);
        foreach (var a in _settings.Achievements) list.Add(View(a));
        return list;
    }

    /// <summary>
    /// The unlock time comes from the profile and the rest from the settings; a null time marks the
    /// achievement as still locked.
    /// </summary>
    private AchievementView View(GameServicesSettings.AchievementSettings a) =>
        new(a.Id, a.Title, a.Description, a.Level, Profile.Unlocked.TryGetValue(a.Id, out var at) ? at : null);

    public void ReportProgress(string achievementId, double percent, Action<bool> callback)
    {
        if (!IsAuthenticated) { callback(false); return; }
        var a = _settings.Achievement(achievementId);
        if (a == null)
        {
            Log.Warn($"game services: no achievement has the id \"{achievementId}\"");
            callback(false);
            return;
        }
        // Only the first report of 100 or more unlocks. A report of 50 is traced but not stored,
        // and a repeated 100 keeps the first unlock time and announces nothing.
        bool fresh = percent >= 100.0 && !Profile.Unlocked.ContainsKey(a.Id);
        if (fresh)
        {
            Profile.Unlocked[a.Id] = DateTime.UtcNow;
            Profile.Save();
            // The announcement comes after the unlock is stored, because View reads the time from
            // Profile.Unlocked.
            _screens?.AnnounceUnlock(View(a));
        }
        Trace.Event("gameservices", w =>
        {
            w.WriteString("op", "unlock");
            w.WriteString("id", a.Id);
            w.WriteNumber("level", a.Level);
            w.WriteNumber("percent", percent);
            w.WriteBoolean("new", fresh);
        });
        Debug(fresh ? $"achievement \"{a.Title}\" unlocked" : $"achievement \"{a.Title}\" at {percent}%");
        // True means the id was known and the report was taken, not that something was newly
        // unlocked.
        callback(true);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        if (!IsAuthenticated) { callback(false); return; }
        // Scores are accepted for the settings' board alone, so a mistyped id cannot start a new
        // list in the profile.
        if (leaderboardId != _settings.Leaderboard.Id)
        {
            Log.Warn($"game services: no leaderboard has the id \"{leaderboardId}\"");
            callback(false);
            return;
        }
        // The score is added whether or not it beats the best one; AddScore decides what stays
        // once the board is full.
        Profile.AddScore(leaderboardId, score, DateTime.UtcNow);
        Profile.Save();
        Trace.Event("gameservices", w =>
        {
            w.WriteString("op", "score");
            w.WriteString("board", leaderboardId);
            w.WriteNumber("value", score);
        });
        callback(true);
    }
}
