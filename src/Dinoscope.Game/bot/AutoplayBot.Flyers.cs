using System.Numerics;
using Dinoscope.Engine.Physics;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.bot;

/// <summary>
/// Flyers: the bot follows a circling flyer on foot until it is within range and in the open, looks up at its
/// body, raises the scope and fires when the shot ray meets one of the flyer's hit volumes.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Flat distance within which the bot shoots at a flyer; nearer than this it also stops walking.</summary>
    public const float FlyerShootingDistance = 80f;

    private Flyingdino? _flyer, _bodyOf;
    private Collider? _body;

    /// <summary>The flyer being hunted, if any.</summary>
    public Flyingdino? FlyerTarget => _flyer;

    /// <summary>Hunts a living target flyer; false when there is none, so the walking hunt goes on.</summary>
    private bool HuntFlyer(UIcontrol ui, playercontroller player, CameraControllesAssaults aim, raycastfire firer, double now)
    {
        _flyer = PickFlyer(ui, player, _flyer);
        if (_flyer == null) return false;

        var body = FlyerBody(_flyer);
        var eye = firer.Transform.Position;
        float dist = Vector3.Distance(MathX.Flat(eye), MathX.Flat(body));
        bool clear = FlyerLineIsClear(eye, body, _flyer);
        bool walking = !Stand(_flyer, dist, FlyerShootingDistance, clear, now);
        Vector3 lookAt = body;
        if (walking)
        {
            if (UIcontrol.Enablezoom && now >= _nextButton) { Press(nameof(UIcontrol.CheckZoomstatus), now, 0.06); return true; }
            var ground = _flyer.dinoagent != null ? _flyer.dinoagent.NextPosition : body;
            lookAt = NextWaypoint(player.Transform.Position, ground, now) + Vector3.UnitY * 1.6f;
            _input.LeftStick = WalkStick(player.Transform.Position, now);
        }
        else
        {
            _input.LeftStick = Vector2.Zero;
            _stuckSince = -1;
        }

        float yawError = Turn(aim, player, eye, lookAt, walking);
        if (walking) return true;

        if (!UIcontrol.Enablezoom && ui.Crosshair != null && now >= _nextButton && MathF.Abs(yawError) < 12f
            && player.SelectedRifle is { IsAssault: false })
        {
            Press(nameof(UIcontrol.CheckZoomstatus), now, 0.06);
            return true;
        }
        if (now >= _nextButton && OnFlyer(firer.Transform, _flyer)) Press(nameof(UIcontrol.Shootnow), now, 0.05);
        return true;
    }

    private static Flyingdino? PickFlyer(UIcontrol ui, playercontroller player, Flyingdino? current)
    {
        if (current != null && current.IsAlive && !current.Isdead && current.Considerastarget && current.GameObject.ActiveInHierarchy) return current;
        Flyingdino? best = null;
        float bestD = float.MaxValue;
        var p = player.Transform.Position;
        foreach (var b in ui.Allflyingdinos)
        {
            if (b is not Flyingdino f || !f.IsAlive || f.Isdead || !f.Considerastarget || !f.GameObject.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(MathX.Flat(p), MathX.Flat(f.Transform.Position));
            if (d < bestD) { bestD = d; best = f; }
        }
        return best;
    }

    /// <summary>The middle of the flyer's body volume (the hit volume on its body, not a wing's).</summary>
    private Vector3 FlyerBody(Flyingdino f)
    {
        if (!ReferenceEquals(_bodyOf, f))
        {
            _bodyOf = f;
            _body = f.Transform.Find("Model")?.Find("Hitvolume")?.GameObject.GetComponent<Collider>();
        }
        var box = _body;
        if (box == null) return f.Transform.Position;
        var (min, max) = box.Bounds;
        return (min + max) * 0.5f;
    }

    private static bool FlyerLineIsClear(Vector3 eye, Vector3 point, Flyingdino f)
    {
        var d = point - eye;
        float len = d.Length();
        if (len < 0.01f) return true;
        if (!Physics.Raycast(eye, d / len, out var hit, len + 2f, LayerMask.Except(31)) || hit.Collider == null) return true;
        return hit.Collider.Transform.IsChildOf(f.Transform) || hit.Distance > len - 0.5f;
    }

    private static bool OnFlyer(Transform firer, Flyingdino f)
    {
        if (!Physics.Raycast(firer.Position, firer.Forward, out var hit, raycastfire.RayLength, LayerMask.Except(31)) || hit.Collider == null) return false;
        return hit.Collider.CompareTag(Flyingdino.HitTag) && hit.Collider.Transform.IsChildOf(f.Transform);
    }
}
