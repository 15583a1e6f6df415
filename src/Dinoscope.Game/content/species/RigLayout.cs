/*
 * Turns the overall measurements of a BodyPlan into joint positions, segment lengths and rest
 * rotations. RigLayout.From does the work in one pass: spine, neck and tail first, then the hind
 * limbs, then arms or forelegs, with Solve fitting the limbs that carry weight. The other methods
 * only read that result: the rest methods turn stored angles into quaternions, and the ring and
 * radius methods give the skin's size around the bones. They also read Plan again on each call, so
 * a plan changed after From would no longer match the stored joints.
 */
using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Game.content.species;

/// <summary>One limb: bone names, segment lengths and rest angles (pitch; roll for sprawl) of each joint.</summary>
internal sealed class LimbLayout
{
    public required string Name;
    public required bool Left;
    public required bool Fore;
    public bool IsArm;
    /// <summary>
    /// Arms leave Foot at 0, because From gives them only two segments.
    /// </summary>
    public float Upper, Lower, Foot, Thickness;
    public float UpperPitch, LowerPitch, FootPitch, Roll;
    /// <summary>
    /// Hind joints are measured from the pelvis, front ones from the chest joint, so a front joint
    /// needs ChestOffset added to reach pelvis space.
    /// </summary>
    public Vector3 Joint;

    public string UpperBone => Name + "Upper";
    public string LowerBone => Name + "Lower";
    public string FootBone => Name + "Foot";
    /// <summary>Hip (or shoulder) to ground, straight down.</summary>
    public float Reach => Upper + Lower;
}

/// <summary>
/// Where the bones of a plan go and how they rest; shared by the body builder and the motion builder so
/// clips and bodies always agree.
/// </summary>
internal sealed class RigLayout
{
    public const string PelvisBone = "Pelvis";
    public const string ChestBone = "Chest";
    public const string SkullBone = "Skull";
    public const string JawBone = "Jaw";

    public required BodyPlan Plan;
    /// <summary>Chest joint in pelvis space.</summary>
    public Vector3 ChestOffset;
    /// <summary>Height of the torso's middle above the hip joint, and above the chest joint.</summary>
    public float HipCenterY, ChestCenterY;
    public float NeckSegment, TailSegment;
    public Vector3 NeckJoint;
    public float SkullPitch;
    public Vector3 TailJoint;
    public readonly List<LimbLayout> Limbs = new();

    /// <summary>
    /// Hind legs come first, left before right, then any forelegs; a biped yields two legs, a
    /// quadruped four.
    /// </summary>
    public IEnumerable<LimbLayout> Legs { get { foreach (var l in Limbs) if (!l.IsArm) yield return l; } }

    /// <summary>
    /// The index counts from zero but the bone name from one: Neck(0) is "Neck1".
    /// </summary>
    public string Neck(int i) => "Neck" + (i + 1);
    public string Tail(int i) => "Tail" + (i + 1);

    public static RigLayout From(BodyPlan p)
    {
        var r = new RigLayout { Plan = p };
        float d = p.BodyDepth;
        r.ChestOffset = new Vector3(0, p.ShoulderHeight - p.HipHeight, p.BodyLength);
        r.HipCenterY = 0.25f * d;
        r.ChestCenterY = 0.2f * d;
        // Dividing by at least 1 keeps a plan with no segments from dividing by zero.
        r.NeckSegment = p.NeckLength / Math.Max(1, p.NeckSegments);
        r.TailSegment = p.TailLength / Math.Max(1, p.TailSegments);
        float chestHalf = 0.46f * d;
        // The joint rises 55% of the room between neck and chest outline, and Max stops a thick
        // neck from sinking below the chest centre. With depth 2.2 and neck radius 0.62, y is 0.44
        // + (1.012 - 0.62) * 0.55, about 0.66.
        r.NeckJoint = new Vector3(0, r.ChestCenterY + MathF.Max(0f, chestHalf - p.NeckRadius) * 0.55f, p.FrontLength * 0.55f);
        // Each neck segment after the first takes one NeckCurl off: pitch 32, three segments and
        // curl 14 give 8 + 32 - 28 = 12 degrees.
        r.SkullPitch = 8f + p.NeckPitch - (p.NeckSegments - 1) * p.NeckCurl;
        r.TailJoint = new Vector3(0, r.HipCenterY + 0.05f * d, -p.RearLength * 0.85f);

        float w = p.BodyWidth;
        float hf = p.FootHeight;
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            float sx = left ? -1f : 1f;
            var hind = new LimbLayout { Name = left ? "HindL" : "HindR", Left = left, Fore = false, Thickness = p.LegThickness, Foot = p.FootLength };
            // The foot height comes off the drop, so the two segments end at the foot joint and
            // not at the ground.
            if (p.Biped) Solve(hind, p.HipHeight - hf, 0.46f, -22f, 42f, p.Sprawl, left);
            else Solve(hind, p.HipHeight - hf, 0.5f, -6f, 10f, p.Sprawl, left);
            hind.Joint = new Vector3(sx * 0.36f * w, 0, 0);
            r.Limbs.Add(hind);
        }
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            float sx = left ? -1f : 1f;
            if (p.Biped)
            {
                // Arms bear no weight, so they skip Solve: two equal halves at fixed angles, with
                // FootPitch and Roll left at 0.
                var arm = new LimbLayout
                {
                    Name = left ? "ArmL" : "ArmR", Left = left, Fore = true, IsArm = true,
                    Upper = p.ArmLength * 0.5f, Lower = p.ArmLength * 0.5f, Thickness = p.ArmThickness,
                    UpperPitch = -35f, LowerPitch = -45f,
                    Joint = new Vector3(sx * 0.3f * w, r.ChestCenterY - 0.25f * d, p.FrontLength * 0.25f),
                };
                r.Limbs.Add(arm);
            }
            else
            {
                var fore = new LimbLayout { Name = left ? "ForeL" : "ForeR", Left = left, Fore = true, Thickness = p.ForeThickness, Foot = p.FootLength * 0.85f };
                Solve(fore, p.ShoulderHeight - hf, 0.5f, 6f, -10f, p.Sprawl, left);
                fore.Joint = new Vector3(sx * 0.36f * w, 0, 0);
                r.Limbs.Add(fore);
            }
        }
        return r;
    }

    /// <summary>Upper and lower lengths so the foot of the rested chain stands on the ground.</summary>
    private static void Solve(LimbLayout l, float drop, float upperShare, float upperPitch, float lowerPitch, float sprawl, bool left)
    {
        // Sprawl shortens only the upper segment's vertical share, since LowerRest rolls the lower
        // one back upright.
        float cu = MathF.Cos(upperPitch * MathX.Deg2Rad) * MathF.Cos(sprawl * MathX.Deg2Rad);
        float cl = MathF.Cos((upperPitch + lowerPitch) * MathX.Deg2Rad);
        // Scales both segments until their vertical parts add up to drop. For a biped, 0.46 * cos
        // 22° + 0.54 * cos 20° is about 0.934, so the bones total about 1.07 times the drop.
        float k = drop / (upperShare * cu + (1f - upperShare) * cl);
        l.Upper = k * upperShare;
        l.Lower = k * (1f - upperShare);
        l.UpperPitch = upperPitch;
        l.LowerPitch = lowerPitch;
        // Cancels the pitch gathered down the chain: -22 + 42 leaves 20, so the foot takes -20.
        l.FootPitch = -(upperPitch + lowerPitch);
        l.Roll = sprawl <= 0f ? 0f : OutwardRoll(sprawl, left);
    }

    /// <summary>The roll that swings a leg hanging straight down out to its own side.</summary>
    private static float OutwardRoll(float degrees, bool left)
    {
        // Tries the roll on a downward vector and looks at where it lands, so the sign follows
        // MathX's own rotation convention; left is negative x.
        var down = MathX.Rotate(MathX.Euler(0, 0, degrees), -Vector3.UnitY);
        bool goesLeft = down.X < 0f;
        return goesLeft == left ? degrees : -degrees;
    }

    public Quaternion UpperRest(LimbLayout l) => MathX.Euler(l.UpperPitch, 0, l.Roll);
    public Quaternion LowerRest(LimbLayout l) => MathX.Euler(l.LowerPitch, 0, -l.Roll);
    public Quaternion FootRest(LimbLayout l) => MathX.Euler(l.FootPitch, 0, 0);

    /// <summary>A loose torso cross-section at z (pelvis space), rear end to neck base.</summary>
    public Ring TorsoRing(float z)
    {
        var p = Plan;
        float w = p.BodyWidth * 0.5f, h = p.BodyDepth * 0.5f;
        float rear = -p.RearLength, front = p.BodyLength + p.FrontLength;
        Vector3 chestCenter = ChestOffset + new Vector3(0, ChestCenterY, 0);
        Vector3 neckBase = ChestOffset + NeckJoint;
        float nr = p.NeckRadius * 1.15f;
        // (z, rx, ry, y) keys along the body
        Span<Vector4> k = stackalloc Vector4[6];
        // Keys must stay in rising z order, because the search below takes the first one that z
        // does not pass.
        k[0] = new Vector4(rear, w * 0.45f, h * 0.55f, HipCenterY + 0.08f * p.BodyDepth);
        k[1] = new Vector4(rear * 0.35f, w * 0.8f, h * 0.85f, HipCenterY + 0.03f * p.BodyDepth);
        k[2] = new Vector4(p.BodyLength * 0.3f, w, h, MathX.LerpUnclamped(HipCenterY, chestCenter.Y, 0.3f));
        k[3] = new Vector4(p.BodyLength * 0.7f, w * 0.98f, h * 0.98f, MathX.LerpUnclamped(HipCenterY, chestCenter.Y, 0.7f));
        k[4] = new Vector4(p.BodyLength, w * 0.88f, h * 0.9f, chestCenter.Y);
        // The neck end is capped at 90% of the torso's half sizes, so a thick neck cannot flare
        // wider than the body.
        k[5] = new Vector4(front, MathF.Min(nr, w * 0.9f), MathF.Min(nr, h * 0.9f), neckBase.Y);
        if (z <= k[0].X) return new Ring(new Vector3(0, k[0].W, z), k[0].Y, k[0].Z);
        for (int i = 1; i < k.Length; i++)
        {
            // The last span also takes z beyond the front; t is then clamped to 1, which keeps the
            // neck-end size at the requested z.
            if (z > k[i].X && i < k.Length - 1) continue;
            float t = Math.Clamp((z - k[i - 1].X) / MathF.Max(1e-4f, k[i].X - k[i - 1].X), 0f, 1f);
            // Smoothstep flattens the slope at each key, so neighbouring spans join without a
            // crease: t = 0.25 gives s of about 0.16.
            float s = t * t * (3f - 2f * t);
            var v = Vector4.Lerp(k[i - 1], k[i], s);
            return new Ring(new Vector3(0, v.W, z), v.Y, v.Z);
        }
        return new Ring(new Vector3(0, k[^1].W, z), k[^1].Y, k[^1].Z);
    }

    public float NeckRadiusAt(float t)
    {
        var p = Plan;
        float head = 0.42f * MathF.Min(p.HeadHeight, p.HeadWidth);
        // Narrows from NeckRadius at t = 0 to the head's limit at t = 1, and never widens in that
        // range. t is not clamped here, so callers keep it within 0 to 1.
        return MathX.LerpUnclamped(p.NeckRadius, MathF.Min(p.NeckRadius, head), t);
    }

    public float TailRadiusAt(float t)
    {
        float r = Plan.TailRadius;
        // The clamp also keeps a negative t out of Pow, which would return NaN. The tip keeps 8%
        // of the root radius: 0.7 ends at 0.056.
        return MathX.LerpUnclamped(r, r * 0.08f, MathF.Pow(Math.Clamp(t, 0f, 1f), 0.8f));
    }
}
