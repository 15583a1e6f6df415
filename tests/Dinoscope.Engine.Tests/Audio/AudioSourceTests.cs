/*
 * Checks AudioSource, AudioListener and AudioSystem by stepping a World at 60 frames per second
 * and reading positions, voices and volumes. Sources start voices, the system advances and lists
 * them, and a RecordingOut set as its Output shows what a backend would be told. Clip lengths are
 * chosen to end between frames, so the expected counts do not hang on rounding. AudioListener's
 * Volume and Pause are static and reach all sources, so a test that changes them sets them back
 * before it ends.
 */
using System.Numerics;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    // 0.51 s: no frame boundary lands exactly on the end at 60 frames per second
    private static AudioClip Clip(string name = "beep", float seconds = 0.51f) =>
        new(name, new float[(int)MathF.Round(seconds * 1000f)], 1000);

    /// <summary>
    /// The world comes first because the GameObject joins the current one. There is no listener
    /// object here, and the source keeps its default volume of 1 and does not loop.
    /// </summary>
    private static (World World, AudioSource Source, AudioSystem Audio) Fixture(string objectName = "speaker")
    {
        var world = new World();
        var go = new GameObject(objectName);
        var source = go.AddComponent<AudioSource>();
        // The default clip has 510 samples at 1000 per second, which is 0.51 s or 30.6 frames.
        source.Clip = Clip();
        return (world, source, world.GetSystem<AudioSystem>());
    }

    private static void Steps(World w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(Frame);
    }

    /// <summary>Remembers what a backend was told, voice by voice.</summary>
    private sealed class RecordingOut : IAudioOut
    {
        /// <summary>
        /// Keyed by voice id. An entry exists only between StartVoice and StopVoice, so its count
        /// is the number of voices the backend still holds.
        /// </summary>
        public readonly Dictionary<long, (string Clip, float Gain, float Pitch, bool Loop)> Live = new();
        public readonly List<long> Stopped = new();
        public float Master = 1f;

        public void StartVoice(long id, AudioClip clip, float startTime, float volume, float pitch, float pan, bool loop) =>
            Live[id] = (clip.Name, volume, pitch, loop);
        /// <summary>
        /// Ids are kept after removal, so a test can count how many stops were sent as well as see
        /// what is left.
        /// </summary>
        public void StopVoice(long id) { Live.Remove(id); Stopped.Add(id); }
        public void PauseVoice(long id, bool paused) { }
        /// <summary>
        /// Changes for an id that is not live are dropped, so a late call cannot bring a stopped
        /// voice back into Live. The tuple is a value, so the altered copy has to be stored again.
        /// </summary>
        public void SetVolume(long id, float volume) { if (Live.TryGetValue(id, out var v)) Live[id] = v with { Gain = volume }; }
        public void SetPitch(long id, float pitch) { if (Live.TryGetValue(id, out var v)) Live[id] = v with { Pitch = pitch }; }
        public void SetPan(long id, float pan) { }
        public void SetLoop(long id, bool loop) { if (Live.TryGetValue(id, out var v)) Live[id] = v with { Loop = loop }; }
        public void Seek(long id, float time) { }
        /// <summary>
        /// Kept apart from the voice gains, so a test can tell whether the master was multiplied
        /// into them.
        /// </summary>
        public void SetMasterVolume(float volume) => Master = volume;
        public void Update(float dt) { }
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0f)]    // a paused game clock does not hold sound
    [InlineData(1.3f, 0.15f)] // nor does slow motion stretch it
    public void Position_advances_with_real_time_times_pitch_and_a_clip_stops_at_its_end(float pitch, float timeScale)
    {
        var (world, source, audio) = Fixture();
        world.Clock.TimeScale = timeScale;
        source.Pitch = pitch;
        source.Play();

        // Counts the whole frames that fit in the clip: 30 at pitch 1, 15 at pitch 2, 61 at pitch
        // 0.5 and 23 at pitch 1.3. The time scale is left out on purpose, as it must make no
        // difference.
        int lastPlayingFrame = (int)MathF.Floor(0.51f / (Frame * pitch));
        Steps(world, lastPlayingFrame);
        Assert.True(source.IsPlaying);
        Assert.Equal(lastPlayingFrame * Frame * pitch, source.Time, 3);
        Assert.Single(audio.Voices);

        // One more frame crosses the end: at pitch 1, 31 frames are 0.517 s. The position then
        // returns to zero and the voice is gone from the system.
        world.Step(Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void A_looping_clip_wraps_and_plays_on_until_stopped()
    {
        var (world, source, audio) = Fixture();
        source.Loop = true;
        source.Play();
        Steps(world, 40); // 0.667 s into a 0.51 s clip

        Assert.True(source.IsPlaying);
        // The overshoot carries over the wrap and is not lost: 0.667 s less 0.51 s leaves about
        // 0.157 s.
        Assert.Equal(40 * Frame - 0.51f, source.Time, 3);
        Assert.Single(audio.Voices);

        source.Loop = false; // the current pass finishes, then it stops
        // About 0.353 s of the pass is left, or 21.2 frames, so 22 frames bring it to its end.
        Steps(world, 22);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // 100 frames are 1.67 s, more than three passes, so it is Stop and not the clip's end that
        // silences the source.
        Steps(world, 100);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void A_set_time_is_where_the_next_play_starts_and_play_while_playing_starts_over()
    {
        var (world, source, _) = Fixture();
        source.Time = 0.3f; // a reload that resumes where it was interrupted
        source.Play();
        Steps(world, 6);
        Assert.Equal(0.3f + 6 * Frame, source.Time, 3);

        // The source is at about 0.4 s here. Play on a playing source goes to zero, and does not
        // return to the 0.3 s set earlier.
        source.Play();
        Assert.Equal(0f, source.Time);
        Steps(world, 3);
        Assert.Equal(3 * Frame, source.Time, 3);

        source.Time = 0.5f; // seek while playing: ends on the next frame
        // 0.5 s plus one frame is 0.517 s, past the end of a clip that does not loop.
        world.Step(Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_end_on_their_own()
    {
        var (world, source, audio) = Fixture();
        source.Volume = 0.8f;
        var shot = Clip("shot", 0.21f);
        var shell = Clip("shell", 0.71f);

        source.Play();
        source.PlayOneShot(shot);
        world.Step(Frame);
        // Started a frame after the first shot, so the two copies of one clip differ in age and
        // must end in different frames.
        source.PlayOneShot(shot, 0.5f);
        source.PlayOneShot(shell);
        world.Step(Frame);

        var voices = new List<AudioVoiceInfo>();
        audio.GetVoices(voices);
        // Voices are listed in the order they were started, which lets the volumes below be
        // matched by place.
        Assert.Equal(["beep", "shot", "shot", "shell"], voices.Select(v => v.ClipName));
        // A one-shot's own scale multiplies the source volume: 0.8 times 0.5 gives 0.4 for the
        // second shot.
        Assert.Equal([0.8f, 0.8f, 0.4f, 0.8f], voices.Select(v => v.EffectiveVolume));
        Assert.All(voices, v => Assert.Equal("speaker", v.SourceName));
        Assert.Equal(4, voices.Select(v => v.Id).Distinct().Count());

        Steps(world, 11); // 13 frames: the first shot is over, the second (a frame younger) not yet
        // The same list is passed again and must hold only the current voices afterwards, so
        // GetVoices replaces its contents and does not add to them.
        audio.GetVoices(voices);
        Assert.Equal(["beep", "shot", "shell"], voices.Select(v => v.ClipName));

        Steps(world, 20); // main clip (0.51 s) and the second shot are over
        audio.GetVoices(voices);
        Assert.Equal(["shell"], voices.Select(v => v.ClipName));
        Assert.True(source.IsPlaying); // a one-shot alone keeps the source busy (footsteps wait for it)

        // The shell is now 43 frames old, or 0.717 s, just past its 0.71 s. With the last voice
        // gone the source is no longer playing.
        Steps(world, 11);
        Assert.False(source.IsPlaying);
        Assert.Empty(audio.Voices);
    }

    [Fact]
    public void Master_volume_zero_silences_every_voice_and_one_restores_them()
    {
        var (world, source, audio) = Fixture();
        var other = new GameObject("ambience").AddComponent<AudioSource>();
        other.Clip = Clip("wind", 5f);
        other.Loop = true;
        other.Volume = 0.4f;
        var backend = new RecordingOut();
        // Set before the first Play, so the recorder sees the start of each voice.
        audio.Output = backend;

        source.Play();
        other.Play();
        world.Step(Frame);
        AudioListener.Volume = 0f;
        // Started while the master is zero: it must still get a voice, or it would be missing when
        // the sound comes back.
        source.PlayOneShot(Clip("click", 0.1f), 0.5f);
        world.Step(Frame);

        Assert.Equal(3, audio.Voices.Count);
        Assert.All(audio.Voices, v => Assert.Equal(0f, v.EffectiveVolume));
        Assert.Equal(0f, backend.Master);
        Assert.True(source.IsPlaying && other.IsPlaying); // muting is not stopping

        AudioListener.Volume = 1f;
        world.Step(Frame);
        // EffectiveVolume includes the master, so these are the plain volumes again once it is 1.
        // The click has the source's 1 times its own 0.5.
        Assert.Equal([1f, 0.4f, 0.5f], audio.Voices.Select(v => v.EffectiveVolume));
        Assert.Equal(1f, backend.Master);
        // the backend gets voice gains without the master (it applies that itself)
        Assert.Equal([1f, 0.4f, 0.5f], backend.Live.Values.Select(v => v.Gain));

        Assert.Equal(1f, new World().GetSystem<AudioSystem>().MasterVolume); // a new run starts with sound on
    }

    [Fact]
    public void Live_changes_reach_the_backend_and_bad_values_keep_the_old_ones()
    {
        var (world, source, audio) = Fixture();
        var backend = new RecordingOut();
        audio.Output = backend;
        source.Play();
        world.Step(Frame);
        // The id is kept to show that later changes reach this same voice; a restart under a new
        // id would leave nothing to find here.
        long id = Assert.Single(backend.Live.Keys);

        source.Volume = 0.25f;
        source.Pitch = 1.5f;
        source.Loop = true;
        source.Pitch = -2f;       // refused with a warning
        source.Volume = float.NaN; // likewise
        world.Step(Frame);
        // Holds the last accepted values: pitch stays 1.5 after the negative one, and volume stays
        // 0.25 after NaN.
        Assert.Equal(("beep", 0.25f, 1.5f, true), backend.Live[id]);

        source.Mute = true;
        world.Step(Frame);
        // Muting sends a gain of zero but keeps the voice, so the source still counts as playing.
        Assert.Equal(0f, backend.Live[id].Gain);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Each row pairs a label, shown when the check fails, with an action. Two of the actions reach
    /// for the source's parent, so the test must place the source under one.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> WaysToSilence => new()
    {
        { "object deactivated", s => s.GameObject.SetActive(false) },
        { "parent deactivated", s => s.Transform.Parent!.GameObject.SetActive(false) },
        { "source disabled", s => s.Enabled = false },
        { "object destroyed", s => EngineObject.Destroy(s.GameObject) },
        { "parent destroyed", s => EngineObject.Destroy(s.Transform.Parent!.GameObject) },
        { "source destroyed", s => EngineObject.Destroy(s) },
    };

    [Theory]
    [MemberData(nameof(WaysToSilence))]
    public void A_source_that_goes_away_stops_all_its_voices(string how, Action<AudioSource> silence)
    {
        var world = new World();
        var parent = new GameObject("rex");
        var source = new GameObject("jaws", parent.Transform).AddComponent<AudioSource>();
        // Stands outside the parent, so its voice shows that only the silenced source's sounds are
        // stopped.
        var bystander = new GameObject("bird").AddComponent<AudioSource>();
        var audio = world.GetSystem<AudioSystem>();
        var backend = new RecordingOut();
        audio.Output = backend;
        source.Clip = Clip("growl", 5f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip("bite", 1f));
        bystander.PlayOneShot(Clip("tweet", 1f));
        world.Step(Frame);
        Assert.Equal(3, backend.Live.Count);

        silence(source);
        // Results are read after a full step, so the test does not require the stops to happen
        // inside the silencing call. The clips last at least 1 s, so none ends by itself in these
        // two frames.
        world.Step(Frame);

        Assert.False(source.IsPlaying, how);
        Assert.Equal(["tweet"], audio.Voices.Select(v => v.ClipName));
        Assert.Equal(["tweet"], backend.Live.Values.Select(v => v.Clip));
        // The looping main clip and the one-shot must both be stopped; the count also rules out a
        // second stop for either.
        Assert.Equal(2, backend.Stopped.Count);

        // a silenced source cannot be started again until it is back (and a gone one never)
        if (source.IsAlive && !source.IsActiveAndEnabled)
        {
            source.Play();
            Assert.False(source.IsPlaying);
        }
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_source_is_enabled()
    {
        var world = new World();
        var go = new GameObject("ambience");
        // Deactivated before the source is added, so the clip and PlayOnAwake are already set when
        // it is first enabled.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip("wind", 5f);
        source.Loop = true;
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);

        go.SetActive(true);
        Steps(world, 10);
        Assert.True(source.IsPlaying);
        go.SetActive(false);
        Assert.False(source.IsPlaying);
        // Enabling again starts a fresh play at zero and does not resume at the ten frames reached
        // before. Both changes are visible at once, with no step between.
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_resumes_it()
    {
        var (world, source, audio) = Fixture();
        source.Play();
        Steps(world, 6);
        source.Pause();
        // A full second, longer than the clip, so a pause that let time run would have ended it. A
        // paused source reports IsPaused and not IsPlaying.
        Steps(world, 60);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(6 * Frame, source.Time, 3);

        source.UnPause();
        Steps(world, 6);
        Assert.Equal(12 * Frame, source.Time, 3);

        // The listener's pause holds the source without a call on the source itself. Once it is
        // lifted, the next frame moves on from 12 to 13 with the same single voice.
        AudioListener.Pause = true; // everything holds
        Steps(world, 60);
        Assert.Equal(12 * Frame, source.Time, 3);
        AudioListener.Pause = false;
        world.Step(Frame);
        Assert.Equal(13 * Frame, source.Time, 3);
        Assert.Single(audio.Voices);
    }

    /// <summary>
    /// The logarithmic rows follow minimum over distance: 1/10 gives 0.1, inside the minimum it
    /// stays 1, and beyond the maximum it stays 2/20. Half blend mixes the flat and the positional
    /// volume: 0.5 times 1 plus 0.5 times 0.1 is 0.55. The linear row at 11 is (21 - 11) / (21 - 1)
    /// = 0.5, and it reaches 0 past the maximum.
    /// </summary>
    [Theory]
    // rolloff, blend, min, max, source position, expected volume, expected pan sign
    [InlineData(AudioRolloff.Logarithmic, 1f, 1f, 500f, 10f, 0f, 0.1f, 1)]
    [InlineData(AudioRolloff.Logarithmic, 1f, 1f, 500f, 0.5f, 0f, 1f, 1)]
    [InlineData(AudioRolloff.Logarithmic, 1f, 2f, 20f, 0f, 100f, 0.1f, 0)]    // held at its value from the maximum on
    [InlineData(AudioRolloff.Logarithmic, 0.5f, 1f, 500f, -10f, 0f, 0.55f, -1)]
    [InlineData(AudioRolloff.Linear, 1f, 1f, 21f, 11f, 0f, 0.5f, 1)]
    [InlineData(AudioRolloff.Linear, 1f, 1f, 21f, 0f, 30f, 0f, 0)]
    [InlineData(AudioRolloff.Linear, 0f, 1f, 21f, 0f, 30f, 1f, 0)]           // a 2D source ignores distance
    public void Positional_sources_fall_off_with_distance_from_the_listener(
        AudioRolloff rolloff, float blend, float min, float max, float x, float z, float expected, int panSign)
    {
        var (world, source, audio) = Fixture();
        var ears = new GameObject("camera").AddComponent<AudioListener>();
        // Placed away from the origin, so the result is right only if distance and pan are taken
        // relative to the listener. It is not turned, so positive x is to its right and gives a
        // positive pan.
        ears.Transform.Position = new Vector3(3f, 1f, 0f);
        source.Transform.Position = ears.Transform.Position + new Vector3(x, 0f, z);
        source.Rolloff = rolloff;
        source.SpatialBlend = blend;
        source.MinDistance = min;
        source.MaxDistance = max;
        source.Volume = 1f;
        source.Loop = true;
        source.Play();
        world.Step(Frame);

        var v = Assert.Single(audio.Voices);
        Assert.Equal(expected, v.EffectiveVolume, 4);
        // Rounded first, so that a tiny remainder from float arithmetic counts as centre and not
        // as a side.
        Assert.Equal(panSign, MathF.Sign(MathF.Round(v.Pan, 3)));
    }
}
