/*
 * Shows unlocked achievements one at a time through a single banner object fed by a queue.
 * Announce adds to the queue and starts the display if the banner is hidden; Next takes the oldest
 * entry, fills the labels and slides the banner in. Update then measures time from that moment,
 * slides the banner out, hides it and calls Next again, so the queue empties without further
 * calls.
 */
using System.Numerics;
using Dinoscope.Engine.UI;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>
/// The banner that slides in at the top when an achievement unlocks and leaves after a few seconds; more
/// unlocks wait their turn. Runs on real time, so a paused or slowed game still shows it.
/// </summary>
public sealed class UnlockBanner : Behaviour
{
    public const float Showtime = 3f, SlideTime = 0.35f, SlideHeight = 120f;

    public static UnlockBanner? instance;

    static UnlockBanner() => GameStatics.Register(() => instance = null);

    public GameObject? Banner;
    public Text? Headline;
    public Text? Detail;

    private readonly Queue<AchievementView> _waiting = new();
    private float _shownAt = -1f;
    private bool _leaving;

    public static string HeadlineOf(AchievementView a) => "Achievement unlocked: " + a.Title;

    public bool IsShowing => Banner != null && Banner.ActiveSelf;

    public override void Awake()
    {
        instance = this;
        Banner?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Announce(AchievementView a)
    {
        _waiting.Enqueue(a);
        if (!IsShowing) Next();
    }

    private void Next()
    {
        // The banner is tested first, so no entry leaves the queue when there is nothing to show
        // it on.
        if (Banner == null || !_waiting.TryDequeue(out var a)) return;
        if (Headline != null) Headline.Value = HeadlineOf(a);
        if (Detail != null) Detail.Value = a.Description;
        Banner.SetActive(true);
        Tween.Stop(Banner);
        RectTransform.Of(Banner).AnchoredPosition = new Vector2(0f, BannerY);
        Tween.MoveFrom(Banner, new Vector2(0f, BannerY + SlideHeight), SlideTime, 0f, Ease.EaseOutQuad, ignoreTimeScale: true);
        _shownAt = GameTime.UnscaledTime;
        _leaving = false;
    }

    public const float BannerY = -10f;

    public override void Update()
    {
        if (!IsShowing || Banner == null) return;
        float since = GameTime.UnscaledTime - _shownAt;
        if (!_leaving && since >= Showtime)
        {
            _leaving = true;
            Tween.MoveTo(Banner, new Vector2(0f, BannerY + SlideHeight), SlideTime, 0f, Ease.EaseInQuad, ignoreTimeScale: true);
        }
        // Both limits count from the start of the slide-in: it begins to leave at 3 s and is
        // hidden at 3.35 s. IsShowing stays true until then, so an unlock in that gap still
        // queues.
        if (_leaving && since >= Showtime + SlideTime)
        {
            Banner.SetActive(false);
            Next();
        }
    }
}
