/*
 * Converts between Euler angles, direction vectors and quaternions, and supplies the interpolation
 * and step-towards helpers built on them. Public angles are in degrees, while the trigonometry
 * inside runs in radians. The functions hold no state; SmoothDamp alone carries something between
 * calls, through a velocity the caller keeps. Guards for tiny lengths and clamps before Asin and
 * Acos keep degenerate vectors and rounding from turning into NaN.
 */
using System.Numerics;

namespace Dinoscope.Engine.Core;

/// <summary>
/// Maths in the game's convention: left-handed, Y up, +Z forward, +X right; Euler angles in degrees
/// (x pitch down-positive, y yaw right-positive, z roll), applied roll, then pitch, then yaw.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// Compared with squared lengths in LookRotation, where it means a length of 0.001, but with
    /// plain distances in InverseLerp and MoveTowards.
    /// </summary>
    public const float Epsilon = 1e-6f;

    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Vector3 f = Vector3.Transform(Forward, q);
        Vector3 r = Vector3.Transform(Right, q);
        Vector3 u = Vector3.Transform(Up, q);
        // Pitch is read from the height of the rotated forward axis. Euler(-10, 0, 0) tilts
        // forward up to Y = 0.174, giving -10 degrees, which is returned as 350.
        float sinPitch = Math.Clamp(-f.Y, -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        // Within about 0.26 degrees of vertical, f.X, f.Z, r.Y and u.Y are all close to zero, so
        // the usual formulas for yaw and roll would amplify noise.
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // looking straight up or down: fold roll into yaw
            roll = 0f;
            yaw = MathF.Atan2(-r.Z, r.X);
        }
        else
        {
            yaw = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(r.Y, u.Y);
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float deg)
    {
        // The remainder keeps the sign of its input: -30 stays -30 and becomes 330. A tiny
        // negative such as -0.000001 rounds to exactly 360 when 360 is added, and the last test
        // brings that to 0.
        float r = deg % 360f;
        if (r < 0) r += 360f;
        if (r >= 360f) r -= 360f;
        return r;
    }

    /// <summary>Angle in (-180, 180].</summary>
    public static float Wrap180(float deg)
    {
        float r = Wrap360(deg);
        return r > 180f ? r - 360f : r;
    }

    /// <summary>Rotation whose +Z points along <paramref name="forward"/>, keeping <paramref name="up"/> as up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < Epsilon) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f); // left-handed: right = up x forward
        // The fallback crosses with an axis well away from f, so the result cannot vanish. Looking
        // straight up with the default up gives right = (-1, 0, 0) and up = +Z.
        if (r.LengthSquared() < Epsilon)
        {
            // forward parallel to up: pick any stable right
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Forward : Right, f);
            if (r.LengthSquared() < Epsilon) r = Right;
        }
        r = Vector3.Normalize(r);
        // Up is rebuilt from f and r, so the basis is orthonormal even when the given up is not
        // perpendicular to forward.
        Vector3 u = Vector3.Cross(f, r);
        // columns are the rotated basis vectors; System.Numerics matrices are row-vector, so basis goes in rows
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// A range of nearly zero width returns 0 instead of dividing by it.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < Epsilon ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Normalised linear interpolation of rotations (shortest way round).</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // b and -b are the same rotation; flipping on a negative dot makes the blend take the
        // short arc.
        if (Quaternion.Dot(a, b) < 0) b = -b;
        return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Returning target itself prevents overshoot and lets callers test for arrival: 9.5
        // towards 10 by 1 gives 10. A negative maxDelta moves away from the target.
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float len = d.Length();
        // The first test already covers zero length for a non-negative step; the second prevents a
        // division by zero when the step is negative.
        if (len <= maxDistance || len < Epsilon) return target;
        return current + d / len * maxDistance;
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The dot product is the cosine of half the angle, hence the doubling below: a quarter
        // turn gives 0.707, or 45 degrees, doubled to 90. Abs treats q and -q as equal, so results
        // lie in 0 to 180.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Unsigned angle between two vectors in degrees.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        // The fraction makes the step exactly maxDegrees: 30 of 90 degrees gives t = 1/3.
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>
    /// Signed shortest turn: from 350 to 10 is -340, which wraps to 20. Opposite headings give
    /// +180.
    /// </summary>
    public static float DeltaAngle(float current, float target) => Wrap180(target - current);

    /// <summary>
    /// Spring-like easing without oscillation. The caller must pass the same velocity variable on
    /// each call, since it carries the motion from one step to the next.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x. From 0 to 10 at rest, with smoothTime 1 and deltaTime 0.1, x is 0.2
        // and this is 0.819, giving a result near 0.17 and a velocity near 3.28.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step passed the target from either side, or landed on it while descending;
        // snapping and zeroing the velocity stops it from swinging back.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>
    /// Drops the height without renormalising, so a sloped unit vector comes back shorter than 1.
    /// </summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
