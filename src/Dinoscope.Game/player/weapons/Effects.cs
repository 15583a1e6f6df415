using System.Numerics;

namespace Dinoscope.Game.player;

/// <summary>
/// A pooled hit effect: a handful of small bits thrown out along the object's up axis (the hit normal),
/// pulled down by gravity, growing or shrinking, after which the effect switches itself off for reuse.
/// </summary>
public sealed class ImpactEffect : Behaviour
{
    public float Lifetime = 0.6f;
    /// <summary>Launch speed of the bits along the normal.</summary>
    public float Speed = 2f;
    /// <summary>Sideways launch speed as a share of <see cref="Speed"/>.</summary>
    public float Spread = 0.7f;
    public float Gravity = 6f;
    /// <summary>Slows the bits down (per second): dust hangs, drops fly.</summary>
    public float Drag = 1.5f;
    /// <summary>Scale of the bits at the start and at the end of their life.</summary>
    public float StartSize = 1f, EndSize = 0.2f;
    public Transform[] Bits = Array.Empty<Transform>();

    private Vector3[] _velocity = Array.Empty<Vector3>();
    private Vector3[] _restScale = Array.Empty<Vector3>();
    private float _age;
    private bool _launched;

    // the bits may be handed over after the component is added: take their rest sizes on first use
    private void Ensure()
    {
        if (_restScale.Length == Bits.Length) return;
        _velocity = new Vector3[Bits.Length];
        _restScale = new Vector3[Bits.Length];
        for (int i = 0; i < Bits.Length; i++) _restScale[i] = Bits[i].LocalScale;
    }

    public override void OnEnable()
    {
        Ensure();
        _age = 0f;
        _launched = false;
        for (int i = 0; i < Bits.Length; i++)
        {
            Bits[i].LocalPosition = Vector3.Zero;
            Bits[i].LocalScale = _restScale[i] * StartSize;
        }
    }

    public override void Update()
    {
        float dt = GameTime.DeltaTime;
        // launched on the first frame rather than on enable: the shot places the effect after taking it
        if (!_launched)
        {
            Ensure();
            Launch();
        }
        _age += dt;
        if (_age >= Lifetime)
        {
            GameObject.SetActive(false);
            return;
        }
        var down = Transform.InverseTransformDirection(new Vector3(0f, -Gravity, 0f));
        float keep = MathF.Max(0f, 1f - Drag * dt);
        float size = MathX.Lerp(StartSize, EndSize, _age / Lifetime);
        for (int i = 0; i < Bits.Length; i++)
        {
            ref var v = ref _velocity[i];
            v = (v + down * dt) * keep;
            var b = Bits[i];
            b.LocalPosition += v * dt;
            b.LocalScale = _restScale[i] * size;
        }
    }

    private void Launch()
    {
        _launched = true;
        for (int i = 0; i < Bits.Length; i++)
        {
            var side = Rng.InsideUnitCircle * Spread;
            _velocity[i] = new Vector3(side.X, Rng.Range(0.55f, 1f), side.Y) * Speed;
            Bits[i].LocalRotation = MathX.Euler(Rng.Range(0f, 360f), Rng.Range(0f, 360f), 0f);
        }
    }
}

/// <summary>The flash at the muzzle: shown by the rifle on each shot, it turns itself off a moment later.</summary>
public sealed class MuzzleFlash : Behaviour
{
    public float Duration = 0.06f;
    private float _left;

    public override void OnEnable()
    {
        _left = Duration;
        // a different star every shot
        Transform.LocalRotation = MathX.Euler(0f, 0f, Rng.Range(0f, 360f));
        float s = Rng.Range(0.8f, 1.2f);
        Transform.LocalScale = new Vector3(s, s, s);
    }

    public override void Update()
    {
        _left -= GameTime.DeltaTime;
        if (_left <= 0f) GameObject.SetActive(false);
    }
}
