using System.Numerics;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.platform;

namespace Dinoscope.Game.content;

/// <summary>
/// The launch's splash, standing in for a video: a dusk ridge, a scope reticle closing in on a dinosaur
/// until it locks with a roar, the title coming up, a fade to black. Drawn at 16:9 and fitted to the screen
/// on black. Any key, click or touch skips it; the caller's callback runs once, when it ends or is skipped.
/// Unscaled time, so nothing the game pauses holds it up.
/// </summary>
public sealed class Splashplayer : Behaviour, IVideoPlayer
{
    public static Splashplayer? Obj;

    /// <summary>Seconds the sequence runs.</summary>
    public const float Length = 1.8f;
    public const float LockAt = 0.95f, FadeIn = 0.25f, FadeOut = 0.3f;
    /// <summary>Where the reticle starts, from the target, in picture units.</summary>
    public static readonly Vector2 ReticleFrom = new(-420f, 260f);

    // built by AdCardsLayer
    public GameObject? Splashscreen;
    public RectTransform? Reticle;
    public Vector2 ReticleTarget;
    public Graphic[] ReticleParts = Array.Empty<Graphic>();
    public Text? Title, Subtitle;
    public Image? Fade;
    public AudioSource? Roar;

    private float _elapsed;
    private bool _roared;
    private Action? _finished;
    private readonly List<Action> _refused = new();

    public bool IsPlaying { get; private set; }
    /// <summary>The frame the last splash ended in.</summary>
    public long EndedFrame { get; private set; } = -1;

    static Splashplayer() => GameStatics.Register(() => Obj = null);

    public override void Awake()
    {
        Obj = this;
        Presentation.Video = this;
        Splashscreen?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
        if (ReferenceEquals(Presentation.Video, this)) Presentation.Video = null;
    }

    public void Play(string clip, Action? finished)
    {
        if (IsPlaying || AdCards.Obj?.IsShowing == true)
        {
            Log.Warn($"splash: '{clip}' asked for while {(IsPlaying ? "the splash" : "an ad card")} is up; it ends at once");
            if (finished != null) _refused.Add(finished);
            return;
        }
        Log.Info($"splash: playing the procedural stand-in for '{clip}'");
        _finished = finished;
        _elapsed = 0f;
        _roared = false;
        IsPlaying = true;
        Splashscreen?.SetActive(true);
        if (Roar != null && Roar.Clip == null) Roar.Clip = SoundBank.Roar(seed: 3, size: 0.8f);
        Pose(0f);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        EndedFrame = GameTime.FrameCount;
        Splashscreen?.SetActive(false);
        Roar?.Stop();
        var finished = _finished;
        _finished = null;
        try { finished?.Invoke(); }
        catch (Exception e) { Log.Error($"splash: the finished callback failed: {e}"); }
    }

    public override void Update()
    {
        if (_refused.Count > 0)
        {
            var calls = _refused.ToArray();
            _refused.Clear();
            foreach (var c in calls)
            {
                try { c(); }
                catch (Exception e) { Log.Error($"splash: a refused callback failed: {e}"); }
            }
        }
        if (!IsPlaying) return;
        if (Skipped())
        {
            Log.Info("splash: skipped");
            Stop();
            return;
        }
        _elapsed += GameTime.UnscaledDeltaTime;
        if (_elapsed >= Length)
        {
            Stop();
            return;
        }
        Pose(_elapsed);
    }

    private static bool Skipped()
    {
        for (int k = 1; k < (int)Key.Count; k++)
            if (Input.GetKeyDown((Key)k)) return true;
        for (int b = 0; b < 3; b++)
            if (Input.GetMouseButtonDown(b)) return true;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began) return true;
        return false;
    }

    /// <summary>Everything on screen at <paramref name="t"/> seconds into the sequence.</summary>
    private void Pose(float t)
    {
        // the reticle sweeps in and settles on the silhouette
        float k = Math.Clamp(t / LockAt, 0f, 1f);
        float ease = 1f - MathF.Pow(1f - k, 3f);
        if (Reticle != null)
        {
            Reticle.AnchoredPosition = ReticleTarget + ReticleFrom * (1f - ease);
            // a small kick when it locks
            float kick = t > LockAt ? 0.06f * MathF.Max(0f, 1f - (t - LockAt) / 0.25f) : 0f;
            float s = 2.6f - 1.6f * ease - kick;
            Reticle.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        float reticleAlpha = Math.Clamp(t / 0.3f, 0f, 1f);
        for (int i = 0; i < ReticleParts.Length; i++) ReticleParts[i].Alpha = reticleAlpha * (i == 0 ? 0.95f : 0.9f);
        if (!_roared && t >= LockAt)
        {
            _roared = true;
            if (Roar != null && Roar.Clip != null) Roar.Play();
        }

        float title = Math.Clamp((t - 0.7f) / 0.45f, 0f, 1f);
        if (Title != null)
        {
            Title.Alpha = title;
            float ts = 1.08f - 0.08f * title;
            Title.Transform.LocalScale = new Vector3(ts, ts, 1f);
        }
        if (Subtitle != null) Subtitle.Alpha = Math.Clamp((t - 0.95f) / 0.35f, 0f, 1f);

        float fade = t < FadeIn ? 1f - t / FadeIn : t > Length - FadeOut ? (t - (Length - FadeOut)) / FadeOut : 0f;
        if (Fade != null) Fade.Alpha = Math.Clamp(fade, 0f, 1f);
    }
}
