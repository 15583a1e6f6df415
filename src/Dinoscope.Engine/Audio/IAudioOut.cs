namespace Dinoscope.Engine.Audio;

/// <summary>
/// What an audio device backend implements. The engine decides what plays and how loud; the backend
/// only renders it. Every voice is one playing instance of a clip (a source's main clip or one of its
/// one-shots) and is named by an id that is never reused within a run.
///
/// Starts and changes arrive once per frame, after every behaviour has run, and only for what changed:
/// a voice that keeps playing unchanged causes no calls. Stops arrive at once, at any point of the frame.
/// A voice the backend finishes on its own still gets <see cref="StopVoice"/> when the engine's clock
/// reaches its end (the engine's clock decides what counts as playing). Unknown ids must be ignored.
/// All calls come from the main loop.
/// </summary>
public interface IAudioOut
{
    /// <summary>
    /// Starts <paramref name="clip"/> at <paramref name="startTime"/> seconds into it. <paramref name="volume"/>
    /// is the voice's gain in [0, 1] without the master volume (that comes through
    /// <see cref="SetMasterVolume"/>); <paramref name="pan"/> is -1 left .. +1 right.
    /// </summary>
    void StartVoice(long voiceId, AudioClip clip, float startTime, float volume, float pitch, float pan, bool loop);

    void StopVoice(long voiceId);
    void PauseVoice(long voiceId, bool paused);
    void SetVolume(long voiceId, float volume);
    void SetPitch(long voiceId, float pitch);
    void SetPan(long voiceId, float pan);
    void SetLoop(long voiceId, bool loop);

    /// <summary>Moves a playing voice to <paramref name="time"/> seconds into its clip.</summary>
    void Seek(long voiceId, float time);

    /// <summary>The master volume in [0, 1]; 0 is silence. Applied on top of every voice's own volume.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once per frame after the frame's changes (streaming, device housekeeping).</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>Accepts everything and plays nothing: headless runs and machines without an audio device.</summary>
public sealed class NullAudioOut : IAudioOut
{
    public static readonly NullAudioOut Instance = new();

    public void StartVoice(long voiceId, AudioClip clip, float startTime, float volume, float pitch, float pan, bool loop) { }
    public void StopVoice(long voiceId) { }
    public void PauseVoice(long voiceId, bool paused) { }
    public void SetVolume(long voiceId, float volume) { }
    public void SetPitch(long voiceId, float pitch) { }
    public void SetPan(long voiceId, float pan) { }
    public void SetLoop(long voiceId, bool loop) { }
    public void Seek(long voiceId, float time) { }
    public void SetMasterVolume(float volume) { }
    public void Update(float unscaledDeltaTime) { }
}
