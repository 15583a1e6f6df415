using System.Globalization;
using Dinoscope.Game.ads;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>
/// The second analytics client: a dependency check at start whose answer is taken on the main loop, then
/// collection and user properties; a level event on every start, completion and failure.
/// </summary>
public sealed class Firebasesetup : Behaviour
{
    public const string SignUpMethod = "Google";
    public const string LevelStart = "Level Start";
    public const string LevelComplete = "Level Complete";
    public const string LevelFail = "Level Fail";

    public static Firebasesetup? Instance;
    /// <summary>The application's product name, once start-up has set it.</summary>
    public static string Appname = "";

    static Firebasesetup() => GameStatics.Register(() =>
    {
        Instance = null;
        Appname = "";
    });

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool firebaseInitialized;

    /// <summary>True once the dependency check has answered (whatever it said) and its answer was taken.</summary>
    public bool DependencyCheckDone { get; private set; }

    /// <summary>True from the dependency check's start until its answer is taken.</summary>
    public bool DependencyCheckPending { get; private set; }

    /// <summary>The client; the desktop log unless a test puts another in before the first frame.</summary>
    public ISecondAnalyticsClient? Client;

    public override void Awake()
    {
        Instance = this;
        Client ??= new FileSecondAnalyticsClient(AnalyticsFiles.OpenLog("second", AnalyticsSettings.Shipped.Logs.Second));
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void Start()
    {
        if (Client != null) StartCoroutine(CheckDependencies(Client));
    }

    private IEnumerator<object?> CheckDependencies(ISecondAnalyticsClient client)
    {
        Task<DependencyStatus> check;
        try { check = client.CheckDependencies(); }
        catch (Exception e)
        {
            Log.Error($"analytics: the second client's dependency check failed: {e.Message}");
            yield break;
        }
        DependencyCheckPending = true;
        yield return check;
        // back on the main loop
        DependencyCheckPending = false;
        DependencyCheckDone = true;
        if (check.IsFaulted || check.IsCanceled)
        {
            Log.Error($"analytics: the second client's dependency check failed: {check.Exception?.GetBaseException().Message ?? "cancelled"}");
            yield break;
        }
        dependencyStatus = check.Result;
        if (dependencyStatus == DependencyStatus.Available) InitializeFirebase();
        else Log.Error($"analytics: could not resolve all of the second client's dependencies: {dependencyStatus}");
    }

    private void InitializeFirebase()
    {
        if (Client == null) return;
        try
        {
            Client.SetCollectionEnabled(true);
            Client.SetUserProperty(FileSecondAnalyticsClient.SignUpMethodProperty, SignUpMethod);
            Appname = AnalyticsSettings.Shipped.ProductName;
            Client.SetUserId(Appname + "Android");
            firebaseInitialized = true;
        }
        catch (Exception e) { Log.Error($"analytics: starting the second client failed: {e.Message}"); }
    }

    /// <summary>A page event of the scheduler: level start, complete and fail, every time, started or not.</summary>
    public void SetGameAnalyticsEvent(AdManager.PageType CurrentPage, int LvlNo)
    {
        string? type = CurrentPage switch
        {
            AdManager.PageType.InGame => LevelStart,
            AdManager.PageType.LC => LevelComplete,
            AdManager.PageType.LF => LevelFail,
            _ => null,
        };
        if (type == null || Client == null) return;
        try { Client.LogLevelStart("Level" + LvlNo.ToString(CultureInfo.InvariantCulture), type); }
        catch (Exception e) { Log.Error($"analytics: the second client failed: {e.Message}"); }
    }
}
