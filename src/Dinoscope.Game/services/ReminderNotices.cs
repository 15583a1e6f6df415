using System.Numerics;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>
/// Reminders that came due while the game was closed, shown as small cards stacked at the top right of the
/// window under the coin balance, over everything else. Each card closes with its cross or by itself after a few seconds; the
/// cards take no taps besides the cross.
/// </summary>
public sealed class ReminderNotices : Behaviour
{
    public const string CanvasName = "Remindernotices";
    public const int SortOrder = 101;
    public const int MaxCards = 3;
    public const float ShowSeconds = 8f;
    // narrow enough to stand right of the menu's title (its letters end about 370 units right of the
    // middle) and three short enough to end above the menu's bottom row
    public const float CardWidth = 324f, CardHeight = 128f, Gap = 10f;

    public static readonly Vector4 CardFace = UIColor.Hex("#141C24F2");
    public static readonly Vector4 IconFace = UIColor.Hex("#1F7A1F");

    public static ReminderNotices? instance;

    static ReminderNotices() => GameStatics.Register(() => instance = null);

    private readonly List<ReminderNotice> _cards = new();

    public IReadOnlyList<ReminderNotice> Cards => _cards;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The cards of the newest <see cref="MaxCards"/> reminders, oldest at the top.</summary>
    public static void Show(Transform owner, IReadOnlyList<ScheduledNotification> due)
    {
        var layer = instance ?? Build(owner);
        int first = Math.Max(0, due.Count - MaxCards);
        for (int i = first; i < due.Count; i++) layer.Add(due[i]);
    }

    private static ReminderNotices Build(Transform owner)
    {
        var canvas = Ui.Canvas(CanvasName, SortOrder, owner);
        canvas.ScreenMatch = ScreenMatchMode.Expand;
        RectTransform.Of(canvas.GameObject).Stretch();
        return canvas.GameObject.AddComponent<ReminderNotices>();
    }

    private void Add(ScheduledNotification n)
    {
        // texts are settled before anything is built, so a bad entry never leaves half a card
        string title = n.Title ?? "", message = n.Message ?? "";
        if (message.Length > ScheduleFileNotifications.MaxMessageChars) message = message[..ScheduleFileNotifications.MaxMessageChars];
        if (title.Length > ScheduleFileNotifications.MaxTitleChars) title = title[..ScheduleFileNotifications.MaxTitleChars];
        int slot = _cards.Count;
        // placed by their top-right corners, the newest lowest
        var card = Ui.Box("Remindercard", Transform, Ui.TopRight, new Vector2(-24f, -104f - slot * (CardHeight + Gap)),
            new Vector2(CardWidth, CardHeight), CardFace, Sprite.RoundedRect(20));
        card.RaycastTarget = false;
        var c = card.Transform;
        var badge = Ui.Box("Badge", c, new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(64, 64), IconFace, Sprite.Circle());
        badge.RaycastTarget = false;
        Ui.Box("Icon", badge.Transform, Ui.Center, new Vector2(0, -1), new Vector2(34, 34), Ui.Ink, Sprite.Icon("heart")).RaycastTarget = false;
        Ui.Label("Title", c, title, 22, Ui.TopLeft, new Vector2(102, -14), new Vector2(CardWidth - 102 - 54, 30), Ui.Accent, TextAnchor.MiddleLeft, bold: true);
        var msg = Ui.Label("Message", c, CardText(message), 19, Ui.TopLeft, new Vector2(102, -48), new Vector2(CardWidth - 102 - 16, CardHeight - 56), Ui.Ink, TextAnchor.UpperLeft);
        msg.WordWrap = true;
        var notice = card.GameObject.AddComponent<ReminderNotice>();
        var close = Ui.Box("Dismissbutton", c, Ui.TopRight, new Vector2(-12, -12), new Vector2(36, 36), UIColor.Hex("#2A3540"), Sprite.Circle());
        var b = close.GameObject.AddComponent<Button>();
        b.TargetGraphic = close;
        b.OnClick.Bind(notice, nameof(ReminderNotice.Dismiss));
        Ui.Box("Icon", close.Transform, Ui.Center, Vector2.Zero, new Vector2(14, 14), Ui.Ink, Sprite.Icon("close")).RaycastTarget = false;
        notice.Message = message;
        notice.Left = ShowSeconds;
        _cards.Add(notice);
        Log.Info($"notifications: showing \"{ScheduleFileNotifications.Excerpt(title)}:{ScheduleFileNotifications.Excerpt(message)}\"");
    }

    // what three lines of the card hold: the series' own texts fit, longer ones and unbroken runs are cut
    public const int CardChars = 70, CardWordChars = 18;

    /// <summary>The message as the card shows it, cut so it never spills out of the card.</summary>
    public static string CardText(string message)
    {
        string text = message.Trim();
        int run = 0;
        for (int i = 0; i < text.Length; i++)
        {
            run = char.IsWhiteSpace(text[i]) ? 0 : run + 1;
            if (run > CardWordChars) return text[..i] + "…";
            if (i >= CardChars - 1)
            {
                // end on a whole word, so the ellipsis does not start a line of its own
                int space = text.LastIndexOf(' ', i);
                return (space > 0 ? text[..space] : text[..i]).TrimEnd() + "…";
            }
        }
        return text;
    }

    /// <summary>Cards still on screen.</summary>
    public int Showing
    {
        get
        {
            int k = 0;
            foreach (var c in _cards) if (c.IsAlive && c.GameObject.ActiveSelf) k++;
            return k;
        }
    }
}

/// <summary>One reminder card: it leaves by itself after its time (real time, a paused game too) or on its cross.</summary>
public sealed class ReminderNotice : Behaviour
{
    public string Message = "";
    public float Left;

    public override void Update()
    {
        if (Left <= 0f) return;
        Left -= GameTime.UnscaledDeltaTime;
        if (Left <= 0f) Dismiss();
    }

    public void Dismiss()
    {
        Left = 0f;
        GameObject.SetActive(false);
    }
}
