using System.Numerics;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.ads;
using Dinoscope.Game.content;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>
/// The reminder series: on the first launch that runs it, every reminder from the stored index on is handed
/// to the notification layer, each due a fixed number of hours later; once the whole series is handed over
/// the stop flag keeps later launches from cancelling or scheduling anything. It lives on the long-lived
/// "AdManager" object. On the desktop it also shows, over the menu, the reminders that came due while the
/// game was closed.
/// </summary>
public sealed class Notifynow : Behaviour
{
    public static Notifynow? Instance;

    static Notifynow() => GameStatics.Register(() => Instance = null);

    public string[] Allnotificaiontexts = SocialSettings.Shipped.Notifications.Texts.ToArray();
    /// <summary>The series' delays in hours: 3 hours, then one day to thirty days.</summary>
    public static readonly int[] Delaysinhrs = { 3, 24, 48, 72, 120, 168, 360, 528, 720 };

    public int[] AllTimervalueinhrs = (int[])Delaysinhrs.Clone();
    public int Timervalueinhrs = 10;
    public string content = "";
    public int Notificationindexvalue;

    /// <summary>Reminders that came due while the game was closed, waiting for the menu.</summary>
    private List<ScheduledNotification>? _due;
    private bool _subscribed;

    // reminder ids come from a stream of their own, so scheduling them leaves the run's other draws as seeded
    private Random _ids = new(0);

    public override void Awake()
    {
        Instance = this;
        _ids = new Random(unchecked(Rng.Seed * 31 + 211));
        // what came due is taken before the series may be cancelled below
        if (LocalNotifications.Plugin is ScheduleFileNotifications schedule)
        {
            var due = schedule.Due();
            if (due.Count > 0)
            {
                Log.Info($"notifications: {due.Count} reminder(s) came due while the game was closed");
                _due = due;
            }
        }
        if (Prefs.GetInt(NotificationManager.StopKey, 0) == 1) return;
        NotificationManager.CancelAll();
        if (Allnotificaiontexts.Length == 0) return;
        for (int i = 0; i < Allnotificaiontexts.Length; i++)
        {
            Notificationindexvalue = Prefs.GetInt(NotificationManager.TimerIndexKey, 0);
            if (Notificationindexvalue < Allnotificaiontexts.Length && Notificationindexvalue < AllTimervalueinhrs.Length)
            {
                Timervalueinhrs = AllTimervalueinhrs[Notificationindexvalue];
                content = Allnotificaiontexts[Notificationindexvalue];
                CheckNotificationsnow();
            }
        }
    }

    public override void OnEnable()
    {
        if (_subscribed || !World.HasCurrent) return;
        World.Current.Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    public override void OnDisable()
    {
        if (!_subscribed) return;
        if (World.HasCurrent) World.Current.Scenes.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
    }

    public override void OnDestroy()
    {
        OnDisable();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void CheckNotificationsnow()
    {
        var now = DateTime.UtcNow;
        var p = new NotificationParams
        {
            Id = _ids.Next(0, int.MaxValue),
            Delay = now.AddHours(Timervalueinhrs) - now,
            Title = SocialSettings.Shipped.Notifications.Title,
            Message = " " + content,
            Ticker = "Ticker",
            Sound = true,
            Vibrate = true,
            Light = true,
            SmallIcon = NotificationIcon.Heart,
            SmallIconColor = new Vector4(0f, 0.5f, 0f, 1f),
            LargeIcon = "app_icon",
        };
        NotificationManager.SendCustom(p);
    }

    /// <summary>How long the menu has to be up, with nothing over it, before the notices come.</summary>
    public const float NoticeDelay = 2f;

    private double _menuSince = -1;

    private void OnSceneLoaded(Scene scene) => _menuSince = scene.Name == SceneCatalog.Menu ? GameTime.UnscaledTime : -1;

    public override void Update()
    {
        if (_due == null || _menuSince < 0 || GameTime.UnscaledTime - _menuSince < NoticeDelay) return;
        // the launch popups (welcome, daily reward) and ad cards come first: a notice under them would go unread
        if (AdManager.Checkanyactivepopupmethod() || AdCards.BlocksKeys) return;
        var due = _due;
        _due = null;
        ReminderNotices.Show(GameObject.Transform, due);
        if (LocalNotifications.Plugin is ScheduleFileNotifications schedule) schedule.MarkShown(due);
    }
}
