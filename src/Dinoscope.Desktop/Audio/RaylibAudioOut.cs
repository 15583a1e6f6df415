using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;
using Raylib_cs;

namespace Dinoscope.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through Raylib's audio device. Each clip is uploaded once (its
/// <see cref="AudioClip.BackendHandle"/> keeps the sound); each voice plays on an alias of it, and aliases
/// are reused once their voice stops. Loops are re-triggered when the device finishes a pass.
/// <para>
/// Raylib sounds cannot start part-way in: a looping voice started mid-clip (an output swap, a wrap)
/// plays from the top, and a one-shot that is already more than <see cref="LateStartSeconds"/> in stays
/// silent, since most of it has been heard.
/// </para>
/// </summary>
public sealed class RaylibAudioOut : IAudioOut, IDisposable
{
    public const float LateStartSeconds = 0.1f;

    private sealed class ClipSound
    {
        public RaylibAudioOut Owner = null!;
        public AudioClip Clip = null!;
        public Sound Sound;
        public readonly Stack<Sound> FreeAliases = new();
        public int LastUse;
    }

    private sealed class Voice
    {
        public ClipSound Clip = null!;
        public Sound Alias;
        public bool Loop;
        public bool Paused;
    }

    private readonly Dictionary<long, Voice> _voices = new();
    private readonly Stack<Voice> _pool = new();
    private readonly List<ClipSound> _uploaded = new();
    private readonly List<long> _scratch = new();
    private bool _disposed;
    private readonly HashSet<ClipSound> _playing = new();

    /// <summary>Tells which uploaded clips the scene before left behind; the backend shares one with the renderers.</summary>
    public SceneSweep Sweep { get; set; } = new();

    private RaylibAudioOut() { }

    /// <summary>
    /// Opens the audio device. Without one (a server, a container) this logs one line and returns null,
    /// and the game runs silently on the null output.
    /// </summary>
    public static RaylibAudioOut? TryCreate()
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady()) NativeQuiet.Run(Raylib.InitAudioDevice);
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("no audio device; the game runs without sound");
                return null;
            }
            return new RaylibAudioOut();
        }
        catch (Exception e)
        {
            Log.Info($"no audio device ({e.Message}); the game runs without sound");
            return null;
        }
    }

    /// <summary>Uploads a clip ahead of its first use, so the first shot does not wait for it.</summary>
    public void Preload(AudioClip clip) => _ = Upload(clip);

    private ClipSound? Upload(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound mine && ReferenceEquals(mine.Owner, this))
        {
            mine.LastUse = Sweep.Frame;
            return mine;
        }
        if (clip.SampleCount == 0) return null;
        var wave = Raylib.LoadWaveFromMemory(".wav", WaveEncoding.ToWav(clip));
        if (!Raylib.IsWaveValid(wave))
        {
            Log.Warn($"audio: could not load clip '{clip.Name}'");
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var cs = new ClipSound { Owner = this, Clip = clip, Sound = sound, LastUse = Sweep.Frame };
        clip.BackendHandle = cs;
        _uploaded.Add(cs);
        return cs;
    }

    public void StartVoice(long voiceId, AudioClip clip, float startTime, float volume, float pitch, float pan, bool loop)
    {
        if (_disposed || _voices.ContainsKey(voiceId)) return;
        if (!loop && startTime > LateStartSeconds) return;
        var cs = Upload(clip);
        if (cs == null) return;
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        v.Clip = cs;
        v.Alias = cs.FreeAliases.Count > 0 ? cs.FreeAliases.Pop() : Raylib.LoadSoundAlias(cs.Sound);
        v.Loop = loop;
        v.Paused = false;
        Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(v.Alias, ClampPitch(pitch));
        Raylib.SetSoundPan(v.Alias, ToRaylibPan(pan));
        Raylib.PlaySound(v.Alias);
        _voices[voiceId] = v;
    }

    public void StopVoice(long voiceId)
    {
        if (!_voices.Remove(voiceId, out var v)) return;
        Raylib.StopSound(v.Alias);
        v.Clip.FreeAliases.Push(v.Alias);
        v.Clip = null!;
        _pool.Push(v);
    }

    public void PauseVoice(long voiceId, bool paused)
    {
        if (!_voices.TryGetValue(voiceId, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (paused) Raylib.PauseSound(v.Alias);
        else Raylib.ResumeSound(v.Alias);
    }

    public void SetVolume(long voiceId, float volume)
    {
        if (_voices.TryGetValue(voiceId, out var v)) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(long voiceId, float pitch)
    {
        if (_voices.TryGetValue(voiceId, out var v)) Raylib.SetSoundPitch(v.Alias, ClampPitch(pitch));
    }

    public void SetPan(long voiceId, float pan)
    {
        if (_voices.TryGetValue(voiceId, out var v)) Raylib.SetSoundPan(v.Alias, ToRaylibPan(pan));
    }

    public void SetLoop(long voiceId, bool loop)
    {
        if (_voices.TryGetValue(voiceId, out var v)) v.Loop = loop;
    }

    public void Seek(long voiceId, float time)
    {
        // only a jump back to the top can be followed (a loop's wrap); the rest keeps playing as it is
        if (!_voices.TryGetValue(voiceId, out var v) || time > LateStartSeconds) return;
        Raylib.PlaySound(v.Alias);
        if (v.Paused) Raylib.PauseSound(v.Alias);
    }

    public void SetMasterVolume(float volume)
    {
        if (!_disposed) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Update(float unscaledDeltaTime)
    {
        if (_disposed) return;
        foreach (var (_, v) in _voices)
            if (v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
    }

    public int VoiceCount => _voices.Count;
    public int UploadedClips => _uploaded.Count;

    /// <summary>
    /// Frees the sounds of clips neither played nor preloaded since the current scene arrived and not playing
    /// now: a level's creatures and ambience are made afresh with each load, and would pile up otherwise.
    /// </summary>
    public void DropStale()
    {
        if (_disposed) return;
        _playing.Clear();
        foreach (var (_, v) in _voices) _playing.Add(v.Clip);
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            var cs = _uploaded[i];
            if (!Sweep.IsStale(cs.LastUse) || _playing.Contains(cs)) continue;
            Free(cs);
            _uploaded.RemoveAt(i);
        }
        _playing.Clear();
    }

    private static void Free(ClipSound cs)
    {
        while (cs.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(cs.FreeAliases.Pop());
        Raylib.UnloadSound(cs.Sound);
        if (ReferenceEquals(cs.Clip.BackendHandle, cs)) cs.Clip.BackendHandle = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _scratch.Clear();
        foreach (var id in _voices.Keys) _scratch.Add(id);
        foreach (var id in _scratch) StopVoice(id);
        foreach (var cs in _uploaded) Free(cs);
        _uploaded.Clear();
        _disposed = true;
        Raylib.CloseAudioDevice();
    }

    private static float ClampPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 8f) : 1f;

    /// <summary>Engine pan runs -1 (left) .. +1 (right); Raylib's runs 1 (left) .. 0 (right) with 0.5 the middle.</summary>
    public static float ToRaylibPan(float pan) => float.IsFinite(pan) ? 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f) : 0.5f;
}
