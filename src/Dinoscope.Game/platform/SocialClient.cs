namespace Dinoscope.Game.platform;

/// <summary>What the social network reports after a sign-in or a share.</summary>
public sealed record SocialResult(bool Cancelled, string? Error, string? PostId = null)
{
    public bool Succeeded => !Cancelled && string.IsNullOrEmpty(Error);
}

/// <summary>The social network's client: start-up, sign-in with read permissions, and sharing a link.</summary>
public interface ISocialClient
{
    bool IsInitialized { get; }
    void Init(Action initComplete, Action<bool> hideGame);
    /// <summary>Records an app launch with the network.</summary>
    void ActivateApp();
    bool IsLoggedIn { get; }
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback);
    void LogOut();
    void ShareLink(Uri contentUrl, string title, string description, Action<SocialResult> callback);
}

/// <summary>
/// The desktop's social client: there is no network to sign in to, so it starts at once, signs in
/// locally, and shares a link by putting it on the clipboard. Everything it does is logged.
/// </summary>
public sealed class DesktopSocialClient : ISocialClient
{
    private int _posts;

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn { get; private set; }

    public void Init(Action initComplete, Action<bool> hideGame)
    {
        IsInitialized = true;
        Log.Info("social client: started (desktop, no network account)");
        initComplete();
    }

    public void ActivateApp() => Log.Debug("social client: app launch recorded");

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
        IsLoggedIn = true;
        Log.Info($"social client: signed in locally (asked for {string.Join(", ", permissions)})");
        callback(new SocialResult(false, null));
    }

    public void LogOut()
    {
        IsLoggedIn = false;
        Log.Info("social client: signed out");
    }

    public void ShareLink(Uri contentUrl, string title, string description, Action<SocialResult> callback)
    {
        SocialResult result;
        try
        {
            Clipboard.Copy(contentUrl.AbsoluteUri);
            result = new SocialResult(false, null, "clipboard-" + (++_posts).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            result = new SocialResult(false, e.Message);
        }
        callback(result);
    }
}
