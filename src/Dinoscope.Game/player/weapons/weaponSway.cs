using System.Numerics;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.player;

/// <summary>
/// The gun trails a turning view: its rest orientation is offset by the view's angular speed in whole
/// degrees (a twentieth of the degrees per second), up to <see cref="maxrotate"/> — a sixth of that while
/// aiming — and eases back when the view stops.
/// </summary>
public sealed class weaponSway : Behaviour
{
    public const float DegreesPerSecondPerTilt = 20f;

    public float maxrotate = 15f;
    public float speed = 2f;
    public float smooth = 0.3f;
    public Camera? myCamera;
    /// <summary>Set every frame by the rifle while it aims.</summary>
    public bool doaim;

    public Vector3 originalLocalRot;
    public Vector3 prevRotation;
    public float Xtilt, Ytilt, clamp;

    public override void Start()
    {
        originalLocalRot = Transform.LocalEulerAngles;
        if (myCamera != null) prevRotation = myCamera.Transform.EulerAngles;
    }

    public override void LateUpdate()
    {
        if (myCamera == null) return;
        clamp = doaim ? maxrotate / 6f : maxrotate;
        float dt = GameTime.DeltaTime;
        var now = myCamera.Transform.EulerAngles;
        // no time passed (paused): no speed to measure
        if (dt == 0f)
        {
            prevRotation = now;
            return;
        }
        // angles read back in [0, 360): take the short way round so crossing north is not a 360° jerk
        float speedX = MathX.DeltaAngle(prevRotation.X, now.X) / dt;
        float speedY = MathX.DeltaAngle(prevRotation.Y, now.Y) / dt;
        prevRotation = now;

        Ytilt = Math.Clamp(MathF.Floor(speedY / DegreesPerSecondPerTilt), -clamp, clamp);
        Xtilt = Math.Clamp(MathF.Floor(speedX / DegreesPerSecondPerTilt), -clamp, clamp);

        var target = MathX.Euler(originalLocalRot.X - Xtilt, originalLocalRot.Y - Ytilt, originalLocalRot.Z);
        Transform.LocalRotation = MathX.Lerp(Transform.LocalRotation, target, smooth * dt * speed);
    }
}
