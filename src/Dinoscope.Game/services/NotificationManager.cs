using System.Numerics;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>Small icons the notification service knows, by their resource names ("anp_" + lower-case name).</summary>
public enum NotificationIcon { Bell = 0, Clock = 1, Event = 2, Heart = 3, Message = 4, Star = 5 }

/// <summary>One reminder handed to the notification layer.</summary>
public sealed class NotificationParams
{
    public int Id;
    public TimeSpan Delay;
    public string Title = "";
    public string Message = "";
    public string Ticker = "";
    public bool Sound;
    public bool Vibrate;
    public bool Light;
    public NotificationIcon SmallIcon;
    /// <summary>Red, green, blue and alpha from 0 to 1.</summary>
    public Vector4 SmallIconColor;
    public string LargeIcon = "";
}

/// <summary>Hands reminders to the device's notification service and keeps the stored progress of the series.</summary>
public static class NotificationManager
{
    public const string TimerIndexKey = "Notificationtimerindex";
    public const string StopKey = "Stopnotification";

    /// <summary>The class the device opens when a reminder is tapped: the game's entry.</summary>
    public static string MainActivityClassName => SocialSettings.Shipped.Notifications.MainActivity;

    public static void SendCustom(NotificationParams notificationParams)
    {
        var p = notificationParams;
        LocalNotifications.Plugin.SetNotification(p.Id, (long)p.Delay.TotalMilliseconds, p.Title, p.Message, p.Ticker,
            p.Sound, p.Vibrate, p.Light, p.LargeIcon, SmallIconName(p.SmallIcon), PackColor(p.SmallIconColor), MainActivityClassName);
        int index = Prefs.GetInt(TimerIndexKey, 0) + 1;
        Prefs.SetInt(TimerIndexKey, index);
        int texts = Notifynow.Instance?.Allnotificaiontexts.Length ?? 0;
        if (index >= texts) Prefs.SetInt(StopKey, 1);
    }

    public static void CancelAll() => LocalNotifications.Plugin.CancelAllScheduledNotifications();

    public static string SmallIconName(NotificationIcon icon) => "anp_" + icon.ToString().ToLowerInvariant();

    /// <summary>The colour in 8-bit channels, packed as red × 65536 + green × 256 + blue.</summary>
    public static int PackColor(Vector4 color) => Channel(color.X) * 65536 + Channel(color.Y) * 256 + Channel(color.Z);

    private static int Channel(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
}
