using System.Globalization;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.ads;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>
/// The first analytics client: started when the first scene starts, then one event for the first start and
/// the first completion of each level (per installation), one for every failure, and the close-app event.
/// </summary>
public sealed class FlurryHandler : Behaviour
{
    public const string CloseAppEvent = "CloseApp";
    public const string AppVersion = "1.0";
    public const string LogLevelVerbose = "verbose";
    public const string StartKeyPrefix = "Level";
    public const string CompleteKeyPrefix = "LC";
    // the two events that show a fresh installation's client is alive
    public const string TestEvent = "Desktop_Client_Check";
    public const string TimedTestEvent = "Desktop_Client_Timed_Check";

    public static FlurryHandler? Instance;

    static FlurryHandler() => GameStatics.Register(() => Instance = null);

    /// <summary>The client; the desktop log unless a test puts another in before the first frame.</summary>
    public IAnalyticsClient? Client;

    private bool _closeAppSent;

    public override void Awake()
    {
        Instance = this;
        Client ??= new FileAnalyticsClient(AnalyticsFiles.OpenLog("first", AnalyticsSettings.Shipped.Logs.First));
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void Start()
    {
        string key = AllAdsHandler.instance?.FLURRY_ANDROID_API_KEY ?? AnalyticsSettings.Shipped.FirstClientKey;
        Send(c =>
        {
            c.Start(new AnalyticsConfiguration(CrashReporting: true, Logging: true, LogLevelVerbose, AppVersion), key);
            c.SetReportLocation(true);
            c.LogEvent(TestEvent);
            c.LogTimedEvent(TimedTestEvent, new KeyValuePair<string, string>[] { new("Author", "Dinoscope"), new("Status", "Started") });
            c.EndTimedEvent(TimedTestEvent);
        });
    }

    /// <summary>A page event of the scheduler; <paramref name="score"/> is not used.</summary>
    public void SetGameAnalyticsEvent(AdManager.PageType CurrentPage, int LvlNo, int score)
    {
        string n = LvlNo.ToString(CultureInfo.InvariantCulture);
        switch (CurrentPage)
        {
            case AdManager.PageType.InGame:
                SendOnce(StartKeyPrefix + n, n + "-Start", LvlNo);
                break;
            case AdManager.PageType.LC:
                SendOnce(CompleteKeyPrefix + n, n + "-Complete", LvlNo);
                break;
            case AdManager.PageType.LF:
                Send(c => c.LogEvent(n + "-Fail"));
                break;
        }
    }

    /// <summary>"CloseApp", at most once per run: the close-game button and the end of the run may both ask.</summary>
    public void SetCloseAppEvent()
    {
        if (_closeAppSent) return;
        _closeAppSent = true;
        Send(c => c.LogEvent(CloseAppEvent));
    }

    public void SetGameAnalyticsAdEvent(string AdType) { }

    private void SendOnce(string key, string eventName, int level)
    {
        if (Prefs.HasKey(key)) return;
        Send(c => c.LogEvent(eventName));
        Prefs.SetInt(key, level);
    }

    private void Send(Action<IAnalyticsClient> call)
    {
        if (Client == null) return;
        try { call(Client); }
        catch (Exception e) { Log.Error($"analytics: the first client failed: {e.Message}"); }
    }
}
