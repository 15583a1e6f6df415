using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Audio;

/// <summary>
/// The ears of the scene (usually on the main camera): positional sources are heard from here. With
/// several enabled, the one enabled last hears; with none, positional sources play as if beside it.
/// The class-wide <see cref="Volume"/> is the master volume of the current world.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 over every voice; 0 mutes everything (the sound switch of the settings page).</summary>
    public static float Volume
    {
        get => World.HasCurrent ? World.Current.GetSystem<AudioSystem>().MasterVolume : 1f;
        set
        {
            if (!World.HasCurrent)
            {
                Log.Warn("master volume set with no world running; ignored");
                return;
            }
            World.Current.GetSystem<AudioSystem>().MasterVolume = value;
        }
    }

    /// <summary>Holds every voice where it is (positions stop advancing) until cleared.</summary>
    public static bool Pause
    {
        get => World.HasCurrent && World.Current.GetSystem<AudioSystem>().Paused;
        set
        {
            if (!World.HasCurrent)
            {
                Log.Warn("audio pause set with no world running; ignored");
                return;
            }
            World.Current.GetSystem<AudioSystem>().Paused = value;
        }
    }

    public override void OnEnable() => GameObject.World.GetSystem<AudioSystem>().AddListener(this);

    public override void OnDisable() => GameObject.World.GetSystem<AudioSystem>().RemoveListener(this);
}
