using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Navigation;
using Dinoscope.Game.content.species;

namespace Dinoscope.Game.creatures;

/// <summary>
/// Tells a creature's animator how it is really moving: its ground speed, so the walk and run cycles keep
/// pace with the body (no sliding feet when the agent goes slower than the clip was made for), and whether
/// it stands, so a creature whose agent has stopped breathes instead of walking on the spot. Bodies whose
/// controller has no such parameters are left alone.
/// </summary>
public sealed class GaitDriver : Behaviour
{
    public NavMeshAgent? Agent;
    public Animator? Anim;

    /// <summary>Below this (m/s) a body that is not under way stands; above the second it walks again.</summary>
    public const float StandBelow = 0.15f, WalkAbove = 0.3f;
    /// <summary>Seconds over which the reported speed follows the agent's.</summary>
    public const float Smoothing = 0.1f;

    private static readonly int SpeedHash = Animator.StringToHash(SpeciesArt.GroundSpeedParameter);
    private static readonly int StandingHash = Animator.StringToHash(SpeciesArt.StandingParameter);

    private AnimatorController? _checked;
    private bool _drives;
    private float _speed;
    private bool _standing;

    /// <summary>The ground speed last given to the animator.</summary>
    public float GroundSpeed => _speed;
    public bool IsStanding => _standing;

    public override void LateUpdate()
    {
        var anim = Anim;
        var agent = Agent;
        if (anim == null || agent == null || !anim.IsActiveAndEnabled) return;
        if (!ReferenceEquals(anim.Controller, _checked))
        {
            _checked = anim.Controller;
            _drives = anim.HasParameter(SpeciesArt.GroundSpeedParameter) && anim.HasParameter(SpeciesArt.StandingParameter);
        }
        if (!_drives) return;

        var v = agent.IsActiveAndEnabled ? agent.Velocity : default;
        float ground = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        float dt = GameTime.DeltaTime;
        _speed = dt > 0f ? _speed + (ground - _speed) * MathF.Min(1f, dt / Smoothing) : _speed;
        bool underWay = agent.IsActiveAndEnabled && agent.IsUnderWay;
        if (_standing) _standing = !underWay && _speed < WalkAbove;
        else _standing = !underWay && _speed < StandBelow;

        anim.SetFloat(SpeedHash, _speed);
        anim.SetBool(StandingHash, _standing);
    }
}
