/*
 * Passes sign-in and sharing on to a replaceable social client and logs the outcome. Awake
 * activates a client that is already initialized or else starts its initialization, after which
 * InitCallback does the activation. Client is static and so outlives this component, until the
 * action registered with GameStatics puts a new desktop client back and clears the instance.
 */
using Dinoscope.Game.ads;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>
/// The social network client's start-up, sign-in and link sharing. It lives on the long-lived "AdManager"
/// object; its failures are only logged.
/// </summary>
public sealed class FacebookHandler : Behaviour
{
    public static FacebookHandler? instance;

    /// <summary>The client the run talks to; the desktop's stand-in unless another is installed.</summary>
    public static ISocialClient Client { get; set; } = new DesktopSocialClient();

    static FacebookHandler() => GameStatics.Register(() =>
    {
        instance = null;
        Client = new DesktopSocialClient();
    });

    public List<string> perms = new();

    public override void Awake()
    {
        instance = this;
        // Replaces whatever list was set before Awake; a change to the permissions has to come
        // after it and before FBLogIn.
        perms = new List<string> { "public_profile", "email" };
        if (Client.IsInitialized) Client.ActivateApp();
        else Client.Init(InitCallback, OnHideGame);
    }

    public override void OnDestroy()
    {
        // Clears the reference only while it is still this object, so a handler that woke later
        // keeps its place when an older one is destroyed.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void InitCallback()
    {
        if (Client.IsInitialized) Client.ActivateApp();
        else Log.Debug("Failed to Initialize the Facebook SDK");
    }

    public void OnHideGame(bool isGameShown) => Log.Debug($"social client: the game is {(isGameShown ? "shown" : "hidden")}");

    public void FBLogIn()
    {
        // Works as a toggle: a call while signed in signs out instead.
        if (Client.IsLoggedIn) FBLogOut();
        else Client.LogInWithReadPermissions(perms, AuthCallback);
    }

    public void FBLogOut() => Client.LogOut();

    public void AuthCallback(SocialResult result)
    {
        if (result.Succeeded) return;
        Log.Debug(result.Cancelled ? "social client: sign-in cancelled" : $"social client: sign-in failed: {result.Error}");
    }

    public void FBShare()
    {
        // The shipped link is used when there is no AdManager or its ShareUrl is null. An empty
        // ShareUrl does not fall back: it fails the parse below and ends in the warning.
        string link = AdManager.instance?.ShareUrl ?? AdSettings.Shipped.Links.Share;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri))
        {
            Log.Warn($"social client: the share link \"{link}\" is not an address");
            return;
        }
        Client.ShareLink(uri, "", "", ShareCallback);
    }

    public void ShareCallback(SocialResult result)
    {
        // Cancellation is tested first, so a cancelled share that also carries an error text is
        // logged only as cancelled.
        if (result.Cancelled) Log.Debug("social client: share cancelled");
        else if (!string.IsNullOrEmpty(result.Error)) Log.Debug($"social client: share failed: {result.Error}");
        else Log.Debug($"social client: shared, post {result.PostId}");
    }
}
