using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Audio;

/// <summary>
/// One playing instance of a clip: a source's main clip or one of its one-shots. Voice objects are
/// recycled once they end, so hold on to one only within the frame it was read.
/// </summary>
public sealed class AudioVoice
{
    internal AudioSystem Owner = null!;
    internal bool Started;
    internal bool Seeked;
    internal float SentGain, SentPitch, SentPan;
    internal bool SentLoop, SentPaused;

    /// <summary>Never reused within a run; the id the backend knows the voice by.</summary>
    public long Id { get; internal set; }
    public AudioClip Clip { get; internal set; } = null!;
    public AudioSource Source { get; internal set; } = null!;
    public bool IsOneShot { get; internal set; }
    /// <summary>Extra gain of a one-shot (1 for the main clip).</summary>
    public float VolumeScale { get; internal set; } = 1f;
    /// <summary>Position in the clip, seconds.</summary>
    public float Time { get; internal set; }

    public string ClipName => Clip.Name;
    public string SourceName => Source.IsAlive ? Source.GameObject.Name : "?";
    public float Pitch => Source.Pitch;
    public bool Loop => !IsOneShot && Source.Loop;
    public bool Paused => Owner.Paused || Source.PausedFlag;

    /// <summary>What the listener hears: source volume × one-shot scale × master × rolloff, 0 when muted.</summary>
    public float EffectiveVolume => Owner.GainOf(this) * Owner.MasterVolume;

    /// <summary>-1 left .. +1 right, from the listener's point of view.</summary>
    public float Pan => Owner.PanOf(this);
}

/// <summary>A copy of what one voice is doing, for traces and tests.</summary>
public readonly record struct AudioVoiceInfo(
    long Id, string ClipName, string SourceName, float EffectiveVolume, float Time, float Pitch, bool IsOneShot, bool Loop, bool Paused);

/// <summary>
/// Keeps the voices of one world: advances their positions at the start of each frame (before the
/// behaviours look at them), and after the late update hands what changed to <see cref="Output"/>.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private const int MaxOutputFailures = 5;

    private readonly List<AudioVoice> _voices = new();
    private readonly Stack<AudioVoice> _pool = new();
    private readonly List<AudioListener> _listeners = new();
    private IAudioOut _out = NullAudioOut.Instance;
    private long _nextId = 1;
    private float _master = 1f;
    private bool _masterDirty = true;
    private int _failures;

    /// <summary>The backend. Swapping it stops every voice on the old one and restarts them on the new one where they are.</summary>
    public IAudioOut Output
    {
        get => _out;
        set
        {
            value ??= NullAudioOut.Instance;
            if (ReferenceEquals(value, _out)) return;
            var old = _out;
            for (int i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                if (v.Started) TryOut(old, v.Id, static (o, id) => o.StopVoice(id));
                v.Started = false;
            }
            _out = value;
            _masterDirty = true;
            _failures = 0;
        }
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warn($"master volume {value} is not valid; keeping {_master}");
                return;
            }
            value = Math.Clamp(value, 0f, 1f);
            if (value == _master) return;
            _master = value;
            _masterDirty = true;
        }
    }

    /// <summary>Holds every voice (see <see cref="AudioListener.Pause"/>).</summary>
    public bool Paused { get; set; }

    /// <summary>The listener that hears, or null.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Every voice that is playing or paused, in the order they started.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Copies the current voices into <paramref name="into"/> (cleared first).</summary>
    public void GetVoices(List<AudioVoiceInfo> into)
    {
        into.Clear();
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            into.Add(new AudioVoiceInfo(v.Id, v.ClipName, v.SourceName, v.EffectiveVolume, v.Time, v.Pitch, v.IsOneShot, v.Loop, v.Paused));
        }
    }

    // ---------- voices ----------

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, float start)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Owner = this;
        v.Id = _nextId++;
        v.Clip = clip;
        v.Source = source;
        v.IsOneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Time = start;
        v.Started = false;
        v.Seeked = false;
        _voices.Add(v);
        return v;
    }

    internal void StopVoice(AudioVoice voice)
    {
        int i = _voices.IndexOf(voice);
        if (i >= 0) EndAt(i);
    }

    internal void StopAllOf(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Source, source)) EndAt(i);
    }

    private void EndAt(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        // stops go out at once: a destroyed object's sound must not linger into the next frame
        if (v.Started) TryOut(_out, v.Id, static (o, id) => o.StopVoice(id));
        v.Source.VoiceEnded(v);
        v.Source = null!;
        v.Clip = null!;
        _pool.Push(v);
    }

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    // ---------- frame ----------

    void IWorldSystem.EarlyUpdate()
    {
        if (Paused || _voices.Count == 0) return;
        float dt = World.Current.Clock.UnscaledDeltaTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var src = v.Source;
            if (!src.IsAlive) { EndAt(i); continue; }
            if (src.PausedFlag) continue;
            if (!v.IsOneShot) src.Cued = false;
            v.Time += dt * src.Pitch;
            float len = v.Clip.Length;
            if (v.Time < len) continue;
            if (!v.IsOneShot && src.Loop && len > 0f)
            {
                v.Time %= len;
                v.Seeked = true; // keeps the backend on our clock after a wrap
            }
            else EndAt(i);
        }
    }

    void IWorldSystem.LateUpdate()
    {
        if (ReferenceEquals(_out, NullAudioOut.Instance))
        {
            // nothing to tell; just keep the bookkeeping a real backend would rely on
            _masterDirty = false;
            for (int i = 0; i < _voices.Count; i++) _voices[i].Started = true;
            return;
        }
        try { Sync(); }
        catch (Exception e)
        {
            Log.Error($"audio output {_out.GetType().Name} failed: {e.Message}");
            if (++_failures >= MaxOutputFailures)
            {
                Log.Error("audio output keeps failing; continuing without sound");
                Output = NullAudioOut.Instance;
            }
        }
    }

    private void Sync()
    {
        var o = _out;
        if (_masterDirty)
        {
            o.SetMasterVolume(_master);
            _masterDirty = false;
        }
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            float gain = GainOf(v), pitch = v.Source.Pitch, pan = PanOf(v);
            bool loop = v.Loop, paused = v.Paused;
            if (!v.Started)
            {
                o.StartVoice(v.Id, v.Clip, v.Time, gain, pitch, pan, loop);
                v.Started = true;
                v.Seeked = false;
                v.SentGain = gain; v.SentPitch = pitch; v.SentPan = pan; v.SentLoop = loop; v.SentPaused = false;
                if (paused) { o.PauseVoice(v.Id, true); v.SentPaused = true; }
                continue;
            }
            if (MathF.Abs(gain - v.SentGain) > 1e-4f) { o.SetVolume(v.Id, gain); v.SentGain = gain; }
            if (pitch != v.SentPitch) { o.SetPitch(v.Id, pitch); v.SentPitch = pitch; }
            if (MathF.Abs(pan - v.SentPan) > 1e-3f) { o.SetPan(v.Id, pan); v.SentPan = pan; }
            if (loop != v.SentLoop) { o.SetLoop(v.Id, loop); v.SentLoop = loop; }
            if (v.Seeked) { o.Seek(v.Id, v.Time); v.Seeked = false; }
            if (paused != v.SentPaused) { o.PauseVoice(v.Id, paused); v.SentPaused = paused; }
        }
        o.Update(World.HasCurrent ? World.Current.Clock.UnscaledDeltaTime : 0f);
    }

    void IWorldSystem.ObjectDestroyed(GameObject go)
    {
        // sources stop themselves when disabled; this catches one whose object was never live
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Source.GameObject, go)) EndAt(i);
    }

    // ---------- gain and pan ----------

    /// <summary>Voice gain without the master volume: volume × one-shot scale × rolloff, 0 when muted.</summary>
    internal float GainOf(AudioVoice v)
    {
        var s = v.Source;
        if (s.Mute) return 0f;
        float g = s.Volume * v.VolumeScale;
        float blend = s.SpatialBlend;
        if (blend > 0f)
        {
            var l = Listener;
            if (l != null && l.IsAlive)
            {
                float d = Vector3.Distance(s.Transform.Position, l.Transform.Position);
                g *= 1f + (s.RolloffGain(d) - 1f) * blend;
            }
        }
        return Math.Clamp(g, 0f, 1f);
    }

    internal float PanOf(AudioVoice v)
    {
        var s = v.Source;
        float blend = s.SpatialBlend;
        if (blend <= 0f) return 0f;
        var l = Listener;
        if (l == null || !l.IsAlive) return 0f;
        var to = s.Transform.Position - l.Transform.Position;
        float len = to.Length();
        if (len < 1e-4f) return 0f;
        return Math.Clamp(Vector3.Dot(to / len, l.Transform.Right) * blend, -1f, 1f);
    }

    private static void TryOut(IAudioOut o, long id, Action<IAudioOut, long> call)
    {
        try { call(o, id); }
        catch (Exception e) { Log.Error($"audio output {o.GetType().Name} failed: {e.Message}"); }
    }
}
