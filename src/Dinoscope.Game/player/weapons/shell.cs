using System.Numerics;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Physics;

namespace Dinoscope.Game.player;

/// <summary>
/// An ejected cartridge case: a real body that bounces on the ground and clinks on every contact, then
/// switches itself off after <see cref="waitTime"/> seconds so the rifle can throw it again.
/// </summary>
public sealed class shell : Behaviour, ICollisionHandler
{
    /// <summary>Spin limit of a case, radians per second: a tiny body pushed by the ejector would spin wildly.</summary>
    public const float MaxSpin = 7f;

    public float waitTime = 2f;
    public AudioSource? myAudioSource;
    public AudioClip?[] shellsounds = Array.Empty<AudioClip?>();

    private Rigidbody? _body;
    private float _age;

    public override void Awake() => _body = GetComponent<Rigidbody>();

    public override void OnEnable() => _age = 0f;

    public override void Update()
    {
        _age += GameTime.DeltaTime;
        if (_age >= waitTime) GameObject.SetActive(false);
    }

    public override void FixedUpdate()
    {
        if (_body == null) return;
        var w = _body.AngularVelocity;
        float l = w.Length();
        if (l > MaxSpin) _body.AngularVelocity = w * (MaxSpin / l);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (myAudioSource == null || myAudioSource.IsPlaying || shellsounds.Length == 0) return;
        var clip = shellsounds[Rng.Range(0, shellsounds.Length)];
        if (clip == null) return;
        myAudioSource.Clip = clip;
        myAudioSource.Play();
    }
}
