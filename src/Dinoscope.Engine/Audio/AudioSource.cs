using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Audio;

public enum AudioRolloff
{
    /// <summary>Gain min/d past the minimum distance, held at its value from the maximum distance on.</summary>
    Logarithmic,
    /// <summary>Full gain up to the minimum distance, falling straight to silence at the maximum.</summary>
    Linear,
}

/// <summary>
/// Plays clips from an object: one main clip (<see cref="Play"/>, loopable, with a play position) and any
/// number of overlapping one-shots (<see cref="PlayOneShot"/>). Volume, pitch, mute and the 3D settings are
/// read live every frame, so changing them affects what is already playing.
///
/// Play positions advance with unscaled frame time × pitch: sound runs in real time, so slow motion and a
/// time scale of 0 do not stretch or freeze it (<see cref="AudioListener.Pause"/> does). A disabled or
/// destroyed source stops everything it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private AudioSystem? _system;
    private bool _warnedNoClip, _warnedDisabled;

    internal AudioVoice? MainVoice;
    internal int OneShotCount;
    internal bool PausedFlag;
    // a position set while stopped (or just now) that the next Play starts from
    private float _cue;
    internal bool Cued;

    /// <summary>The main clip. Changing it stops the main clip that is playing (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _warnedNoClip = false;
            if (MainVoice != null) System.StopVoice(MainVoice);
            _cue = 0f;
            Cued = false;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : Bad(nameof(Volume), value, _volume);
    }

    /// <summary>Playback speed and pitch factor; more than 0 (at least 0.01).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) && value > 0f ? MathF.Max(0.01f, value) : Bad(nameof(Pitch), value, _pitch);
    }

    /// <summary>Whether the main clip starts over at its end (one-shots never loop).</summary>
    public bool Loop { get; set; }

    /// <summary>
    /// Play the main clip whenever the source becomes active and enabled. Off by default: scenes are built
    /// in code, and a source only plays when something asks it to unless it says otherwise (ambience does).
    /// </summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Silences the source without stopping it; positions keep advancing.</summary>
    public bool Mute { get; set; }

    /// <summary>0 = heard the same everywhere, 1 = fully positional (distance rolloff and pan).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : Bad(nameof(SpatialBlend), value, _spatialBlend);
    }

    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) && value > 0f ? value : Bad(nameof(MinDistance), value, _minDistance);
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) && value > 0f ? value : Bad(nameof(MaxDistance), value, _maxDistance);
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>The main clip or a one-shot is playing (paused does not count).</summary>
    public bool IsPlaying => !PausedFlag && (MainVoice != null || OneShotCount > 0);

    public bool IsPaused => PausedFlag && (MainVoice != null || OneShotCount > 0);

    /// <summary>
    /// Play position of the main clip in seconds. Setting it while playing seeks; setting it while stopped
    /// makes the next <see cref="Play"/> start there. Reads 0 once the clip has stopped.
    /// </summary>
    public float Time
    {
        get => MainVoice?.Time ?? _cue;
        set
        {
            if (!float.IsFinite(value)) value = Bad(nameof(Time), value, 0f);
            float len = _clip?.Length ?? 0f;
            value = Math.Clamp(value, 0f, len);
            _cue = value;
            Cued = true;
            if (MainVoice != null)
            {
                MainVoice.Time = value;
                MainVoice.Seeked = true;
            }
        }
    }

    internal AudioSystem System => _system ??= GameObject.World.GetSystem<AudioSystem>();

    /// <summary>
    /// Starts the main clip from the beginning, or from a position just set through <see cref="Time"/>.
    /// Already playing: starts over.
    /// </summary>
    public void Play()
    {
        if (!CanPlay()) return;
        if (_clip == null)
        {
            if (!_warnedNoClip) Log.Warn($"audio source on '{SafeName}' was asked to play without a clip");
            _warnedNoClip = true;
            return;
        }
        float start = Cued ? _cue : 0f;
        if (MainVoice != null) System.StopVoice(MainVoice);
        PausedFlag = false;
        MainVoice = System.StartVoice(this, _clip, false, 1f, start);
        _cue = 0f;
        Cued = false;
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever plays, at this source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay()) return;
        if (clip == null)
        {
            Log.Warn($"audio source on '{SafeName}': PlayOneShot without a clip");
            return;
        }
        if (!float.IsFinite(volumeScale) || volumeScale < 0f) volumeScale = Bad("volume scale", volumeScale, 1f);
        PausedFlag = false;
        System.StartVoice(this, clip, true, volumeScale, 0f);
        OneShotCount++;
    }

    /// <summary>Stops the main clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        if (MainVoice != null || OneShotCount > 0) System.StopAllOf(this);
        PausedFlag = false;
        _cue = 0f;
        Cued = false;
    }

    /// <summary>Holds everything this source plays where it is, until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (MainVoice != null || OneShotCount > 0) PausedFlag = true;
    }

    public void UnPause() => PausedFlag = false;

    /// <summary>Gain from distance alone, before the spatial blend.</summary>
    public float RolloffGain(float distance)
    {
        float min = _minDistance, max = MathF.Max(_maxDistance, _minDistance);
        if (!(distance > min)) return 1f;
        if (Rolloff == AudioRolloff.Linear)
            return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
        return min / MathF.Min(distance, max);
    }

    public override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy() => Stop();

    // called by the system when one of this source's voices ends or is stopped
    internal void VoiceEnded(AudioVoice voice)
    {
        if (voice.IsOneShot)
        {
            if (OneShotCount > 0) OneShotCount--;
        }
        else if (ReferenceEquals(MainVoice, voice))
        {
            MainVoice = null;
            if (!Cued) _cue = 0f;
        }
        if (MainVoice == null && OneShotCount == 0) PausedFlag = false;
    }

    private bool CanPlay()
    {
        if (DestroyedFlag || !IsActiveAndEnabled)
        {
            if (!_warnedDisabled) Log.Warn($"audio source on '{SafeName}' cannot play while inactive, disabled or destroyed");
            _warnedDisabled = true;
            return false;
        }
        return true;
    }

    private string SafeName
    {
        get { try { return GameObject.Name; } catch { return "?"; } }
    }

    private float Bad(string what, float value, float keep)
    {
        Log.Warn($"audio source on '{SafeName}': {what} {value} is not valid; keeping {keep}");
        return keep;
    }
}
