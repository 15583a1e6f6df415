/*
 * Turns a species' proportions into key-framed clips and wires them into an animator controller.
 * BuildController is the way in: the clip methods it calls describe motion as functions of t, the
 * share of the clip from 0 to 1, which Rot and Pos sample into bone curves. Neck, Tail and
 * PlantedLegs spread one motion over several bones, while Smooth and Pulse shape its timing.
 * Angles are in degrees, and a positive pitch tips the nose down and swings a hanging leg
 * backwards. StateNames, the clip list and the paces share one order, which the wiring addresses
 * by index.
 */
using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Core;

namespace Dinoscope.Game.content.species;

/// <summary>
/// The procedural clips of a species and the state machine that plays them. Every state has a trigger of
/// its own name, taken from any state. Walk and run cycles play at the pace of <see cref="GroundSpeed"/>
/// (metres per second), so the feet keep pace with the body at any speed; while <see cref="Standing"/> is
/// set a gait state hands over to a standing twin that breathes like the idle, and takes over again once
/// the body moves.
/// </summary>
internal sealed class CreatureMotion
{
    /// <summary>
    /// AddStrike writes this text and the next into the attack clips as event names, so whatever
    /// handles the events has to use the same spelling.
    /// </summary>
    public const string DamagePlayer = "Applydamagetoplayer";
    public const string DamagePrey = "ApplydamagetoTargetanimal";
    /// <summary>Float parameter: how fast the body goes over the ground.</summary>
    public const string GroundSpeed = "Groundspeed";
    /// <summary>Bool parameter: the body stands still.</summary>
    public const string Standing = "Standing";
    /// <summary>Suffix of a gait state's standing twin ("Move1" stands as "Move1Standing").</summary>
    public const string StandingSuffix = "Standing";

    /// <summary>
    /// The order is fixed by BuildController: clips are listed in the same order, entries 3 to 6
    /// receive a gait pace, entry 9 returns to entry 0. The prefixes "Dead" and "Attack" also
    /// choose blend times, so renaming or moving an entry changes behaviour.
    /// </summary>
    public static readonly string[] StateNames =
    {
        "Idle1", "Idle2", "Idle3", "Move1", "Move2", "Run1", "Run2", "Attack1", "Attack2", "Hurt", "Dead1", "Dead2",
    };

    /// <summary>
    /// Steps per loop, giving 17 keys. One sine cycle gets a key every 22.5 degrees, and the
    /// double-rate terms in the gaits still get eight steps per cycle.
    /// </summary>
    private const int LoopSamples = 16;
    private readonly SpeciesInfo _info;
    private readonly BodyPlan _p;
    private readonly RigLayout _rig;
    /// <summary>
    /// Hip height taken as the length of a hind leg. It is copied at construction, while other
    /// proportions are read from the plan as the clips are built, so the plan should not change in
    /// between.
    /// </summary>
    private readonly float _leg;

    public CreatureMotion(SpeciesInfo info, BodyPlan plan, RigLayout rig)
    {
        _info = info;
        _p = plan;
        _rig = rig;
        _leg = plan.HipHeight;
    }

    public AnimatorController BuildController()
    {
        var c = new AnimatorController(_info.Code + " controller");
        c.AddFloat(GroundSpeed);
        c.AddBool(Standing);
        // Stays 0 for clips that are not gaits; the last loop uses that to tell the two kinds
        // apart.
        var paces = new float[StateNames.Length];
        var clips = new[]
        {
            Breathe(), LookAround(), _info.IsMeatEater ? Roar() : Graze(),
            Gait("Move1", _info.WalkSpeed, 20f, false, 0, out paces[3]), Gait("Move2", _info.WalkSpeed, 20f, false, 1, out paces[4]),
            Gait("Run1", _info.RunSpeed, 32f, true, 0, out paces[5]), Gait("Run2", _info.RunSpeed, 32f, true, 1, out paces[6]),
            _info.IsMeatEater ? Bite() : HeadButt(), _info.IsMeatEater ? ShakeBite() : TailSwipe(),
            Hurt(), FallOnSide(), SlumpForward(),
        };
        var states = new AnimatorState[clips.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            states[i] = c.AddState(StateNames[i], clips[i]);
            c.AddTrigger(StateNames[i]);
        }
        for (int i = 0; i < states.Length; i++)
        {
            bool dead = StateNames[i].StartsWith("Dead", StringComparison.Ordinal);
            // Blends are short for attacks and deaths so they start promptly. Any state includes
            // the dead ones, so a trigger raised after death would pull the body out of its fall.
            var t = c.AddAnyStateTransition(states[i], dead ? 0.12f : StateNames[i].StartsWith("Attack", StringComparison.Ordinal) ? 0.1f : 0.2f)
                .WhenTrigger(StateNames[i]);
            // a second death trigger must not restart the fall
            if (dead) t.CanTransitionToSelf = false;
        }
        // Hurt plays once and hands back to Idle1. The attack states get no such exit: their clips
        // loop until another trigger moves the body on.
        states[9].AddTransition(states[0], 0.25f).AfterExitTime(1f);

        // gaits: the cycle plays once per stride of ground covered, and a body that stands looks idle
        for (int i = 0; i < states.Length; i++)
        {
            if (paces[i] <= 0f) continue;
            var gait = states[i];
            // Playback rate is ground speed over pace: a cycle built for 2 m/s plays at half rate
            // when the body does 1 m/s, and the feet cover the same ground per cycle.
            gait.Speed = 1f / paces[i];
            gait.SpeedParameter = GroundSpeed;
            // The twin shares the Idle1 clip and has no trigger of its own; it is entered from its
            // gait through the Standing parameter. A separate state is needed because a gait at
            // zero speed would freeze in mid-stride.
            var stand = c.AddState(StateNames[i] + StandingSuffix, clips[0]);
            gait.AddTransition(stand, 0.3f).WhenBool(Standing, true);
            stand.AddTransition(gait, 0.2f).WhenBool(Standing, false);
        }
        c.DefaultState = states[0];
        return c;
    }

    // ---------------- helpers ----------------

    private static void Rot(AnimationClip clip, string bone, int samples, Func<float, Vector3> euler)
    {
        var curve = clip.Bone(bone);
        // The bound is inclusive, so keys land on both t = 0 and t = 1. A looping clip therefore
        // needs a function with equal values at both ends, or it jumps at the seam. The function
        // is evaluated before the method returns.
        for (int i = 0; i <= samples; i++)
        {
            float t = i / (float)samples;
            curve.Rot(t, euler(t));
        }
    }

    private static void Pos(AnimationClip clip, string bone, int samples, Func<float, Vector3> offset)
    {
        var curve = clip.Bone(bone);
        for (int i = 0; i <= samples; i++)
        {
            float t = i / (float)samples;
            curve.Pos(t, offset(t));
        }
    }

    /// <summary>
    /// Eased step from 0 at a to 1 at b, flat at both ends: Smooth(0, 0.3, 0.15) gives 0.5. It
    /// needs a &lt; b, since equal bounds divide by zero.
    /// </summary>
    private static float Smooth(float a, float b, float t)
    {
        float x = Math.Clamp((t - a) / (b - a), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>0 outside [a, d], 1 on [b, c], smooth in between.</summary>
    private static float Pulse(float a, float b, float c, float d, float t) => Smooth(a, b, t) * (1f - Smooth(c, d, t));

    /// <summary>
    /// Takes cycles, not radians. Whole multiples of t close a loop, and an added constant only
    /// shifts the phase.
    /// </summary>
    private static float Sin(float cycles) => MathF.Sin(MathF.Tau * cycles);

    private int Necks => _p.NeckSegments;
    private int Tails => _p.TailSegments;

    /// <summary>
    /// The total bend is shared equally, because each segment's rotation carries the segments after
    /// it: 30 degrees over three segments is 10 degrees each. With no segments nothing is written.
    /// </summary>
    private void Neck(AnimationClip clip, int samples, Func<float, Vector3> total)
    {
        int n = Necks;
        for (int i = 0; i < n; i++) Rot(clip, _rig.Neck(i), samples, t => total(t) / n);
    }

    /// <summary>
    /// Unlike Neck, this passes the segment index and divides nothing, so angles add up along the
    /// tail. Callers that want a fixed total divide by Tails themselves.
    /// </summary>
    private void Tail(AnimationClip clip, int samples, Func<float, int, Vector3> perSegment)
    {
        for (int i = 0; i < Tails; i++)
        {
            int k = i;
            Rot(clip, _rig.Tail(i), samples, t => perSegment(t, k));
        }
    }

    /// <summary>Keeps the feet planted while the hips move by <paramref name="hip"/>(t) (forward z, up y).</summary>
    private void PlantedLegs(AnimationClip clip, int samples, Func<float, Vector3> hip, Func<float, float>? extraPitch = null)
    {
        foreach (var l in _rig.Legs)
        {
            var limb = l;
            // Forelegs hang from the shoulder, so their length is the shoulder height. The floor
            // keeps the divisions below away from zero.
            float reach = limb.Fore ? MathF.Max(_p.ShoulderHeight, 0.01f) : _leg;
            Func<float, float> angle = t =>
            {
                var h = hip(t);
                // Hips that move forward leave the foot behind, so the leg pitches back: 0.2 m
                // forward on a 1 m leg gives about 11.3 degrees. The lower bound on the vertical
                // part keeps the angle within 90 degrees when the hips sink far.
                float a = MathF.Atan2(h.Z, MathF.Max(reach + h.Y, 0.05f * reach)) * MathX.Rad2Deg;
                return a + (extraPitch?.Invoke(t) ?? 0f);
            };
            Func<float, float> knee = t =>
            {
                // hips lower: bend the knee so the foot stays on the ground
                float drop = Math.Clamp(-hip(t).Y / reach, 0f, 0.6f);
                // A leg tilted by x covers cos(x) of its length, hence the arc cosine, widened by
                // 1.3 for the knee. A drop of 3 percent gives 14.1 degrees, so a bend of about
                // 18.3.
                return MathF.Acos(1f - drop) * MathX.Rad2Deg * 1.3f;
            };
            // The pitches of the three bones cancel: half the knee bend comes off the thigh, the
            // shin adds it whole, and the foot removes the rest together with the swing. The foot
            // thus keeps its angle to the hips however deep the crouch.
            Rot(clip, limb.UpperBone, samples, t => new Vector3(angle(t) - knee(t) * 0.5f, 0, 0));
            Rot(clip, limb.LowerBone, samples, t => new Vector3(knee(t), 0, 0));
            Rot(clip, limb.FootBone, samples, t => new Vector3(-angle(t) - knee(t) * 0.5f, 0, 0));
        }
    }

    // ---------------- idles ----------------

    private AnimationClip Breathe()
    {
        // Also the clip of the standing twins. Its terms run one whole cycle, so the loop closes;
        // the offsets of 0.2 let neck and skull run ahead of the chest, and the skull pitch partly
        // cancels the neck's.
        var clip = new AnimationClip("Idle1", 3.2f, loop: true);
        Pos(clip, RigLayout.PelvisBone, LoopSamples, t => new Vector3(0, 0.008f * _leg * Sin(t), 0));
        Rot(clip, RigLayout.ChestBone, LoopSamples, t => new Vector3(-1.2f * Sin(t), 0, 0));
        Neck(clip, LoopSamples, t => new Vector3(2f * Sin(t + 0.2f), 0, 0));
        Rot(clip, RigLayout.SkullBone, LoopSamples, t => new Vector3(-1.5f * Sin(t + 0.2f), 0, 0));
        Tail(clip, LoopSamples, (t, k) => new Vector3(0.6f * Sin(t), 4f * Sin(t + k * 0.08f), 0));
        return clip;
    }

    private AnimationClip LookAround()
    {
        var clip = new AnimationClip("Idle2", 4.8f, loop: true);
        Neck(clip, 24, t => new Vector3(-3f * MathF.Abs(Sin(t)), 30f * Sin(t), 0));
        // The skull trails the neck by 0.04 of the clip, about 0.19 s, and adds up to 14 degrees
        // of yaw to the neck's 30.
        Rot(clip, RigLayout.SkullBone, 24, t => new Vector3(2f * Sin(2f * t), 14f * Sin(t - 0.04f), -4f * Sin(t)));
        Rot(clip, RigLayout.ChestBone, 24, t => new Vector3(-1f * Sin(2f * t), 4f * Sin(t), 0));
        Tail(clip, 24, (t, k) => new Vector3(0, -6f * Sin(t + 0.1f + k * 0.06f), 0));
        return clip;
    }

    private AnimationClip Graze()
    {
        var clip = new AnimationClip("Idle3", 5f, loop: true);
        // Undoes the neck's rest pitch and goes 45 degrees further, up to 80: a rest pitch of 20
        // gives 65, one of 50 is capped at 80.
        float dip = MathF.Min(_p.NeckPitch + 45f, 80f);
        Func<float, float> e = t => Pulse(0.05f, 0.28f, 0.72f, 0.95f, t);
        Neck(clip, 32, t => new Vector3(dip * e(t), 4f * Sin(3f * t) * e(t), 0));
        Rot(clip, RigLayout.SkullBone, 32, t => new Vector3(18f * e(t), 0, 0));
        // Negative half waves are cut off, so the jaw shuts between chews instead of turning past
        // closed. Eight chews over 32 steps put a key exactly on each peak; another sample count
        // could flatten them.
        Rot(clip, RigLayout.JawBone, 32, t => new Vector3(7f * e(t) * MathF.Max(0f, Sin(8f * t)), 0, 0));
        Rot(clip, RigLayout.ChestBone, 32, t => new Vector3(3f * e(t), 0, 0));
        Tail(clip, 32, (t, k) => new Vector3(-2f * e(t), 5f * Sin(t + k * 0.07f), 0));
        return clip;
    }

    private AnimationClip Roar()
    {
        var clip = new AnimationClip("Idle3", 3.6f, loop: true);
        Func<float, float> up = t => Pulse(0.1f, 0.3f, 0.75f, 0.92f, t);
        // Nested inside the neck lift: the jaw starts to open at 0.3, when the neck is fully up,
        // and the shaking below is scaled by it so the head is still while the mouth is shut.
        Func<float, float> open = t => Pulse(0.3f, 0.38f, 0.68f, 0.8f, t);
        Neck(clip, 36, t => new Vector3(-16f * up(t), 0, 0));
        Rot(clip, RigLayout.SkullBone, 36, t => new Vector3(-12f * up(t), 6f * Sin(5f * t) * open(t), 4f * Sin(4f * t) * open(t)));
        Rot(clip, RigLayout.JawBone, 36, t => new Vector3(_p.JawOpen * open(t), 0, 0));
        Pos(clip, RigLayout.PelvisBone, 36, t => new Vector3(0, -0.02f * _leg * up(t), 0));
        PlantedLegs(clip, 36, t => new Vector3(0, -0.02f * _leg * up(t), 0));
        Tail(clip, 36, (t, k) => new Vector3(-4f * up(t), 3f * Sin(t + k * 0.05f), 0));
        return clip;
    }

    // ---------------- walking and running ----------------

    /// <summary>
    /// A step cycle. A foot on the ground sweeps 2·L·sin(A) back under the hips in half a cycle, so the cycle
    /// lasts 4·L·sin(A)/speed: then the feet neither slide nor skate at the speed the clip is made for.
    /// <paramref name="pace"/> is that speed as built (a cycle clamped to its limits changes its swing, and
    /// at the swing's limits its speed).
    /// </summary>
    private AnimationClip Gait(string name, float speed, float amplitude, bool run, int variant, out float pace)
    {
        float L = MathF.Max(_leg, 0.05f);
        // Both floors keep the divisions finite and the pace above zero, which BuildController
        // needs to recognise a gait.
        speed = MathF.Max(speed, 0.05f);
        float a = amplitude * MathX.Deg2Rad;
        float period = 4f * L * MathF.Sin(a) / speed;
        float minPeriod = run ? 0.2f : 0.4f, maxPeriod = run ? 1.4f : 2.6f;
        if (period < minPeriod || period > maxPeriod)
        {
            // Outside the time limits the period wins and the swing is solved again from it.
            // Walking at 1 m/s on 3 m legs would take 4.1 s; clamped to 2.6 s, the swing shrinks
            // from 20 to about 12.5 degrees and the pace stays 1 m/s.
            period = Math.Clamp(period, minPeriod, maxPeriod);
            a = MathF.Asin(Math.Clamp(period * speed / (4f * L), MathF.Sin(8f * MathX.Deg2Rad), MathF.Sin(50f * MathX.Deg2Rad)));
        }
        float A = a * MathX.Rad2Deg;
        // Differs from the requested speed only when the swing hit 8 or 50 degrees. For 3 m legs
        // walking at 0.3 m/s the swing stops at 8 degrees and the pace comes out near 0.64 m/s.
        pace = 4f * L * MathF.Sin(a) / period;
        var clip = new AnimationClip(name, period, loop: true);
        bool biped = _p.Biped;
        float lean = run ? (biped ? 9f : 3f) + variant * 4f : variant * 2f;
        // Legs spread by the swing angle reach less far down, by L(1 - cos a), so the hips must
        // sink by a share of it. With L = 1 and 20 degrees, a walk sinks about 0.036.
        float bob = L * (1f - MathF.Cos(a)) * (run ? 0.9f : 0.6f);
        float crouch = run ? 0.04f * L : 0f;

        foreach (var l in _rig.Legs)
        {
            var limb = l;
            // Left and right are half a cycle apart. Each foreleg moves with the hind leg of the
            // opposite side, 0.08 of a cycle ahead of it, so diagonal pairs step nearly together.
            float phase = limb.Fore ? (limb.Left ? 0.5f : 0f) + 0.08f : limb.Left ? 0f : 0.5f;
            float reach = MathF.Max(_p.ShoulderHeight, 0.05f);
            // Forefeet must sweep the same distance as hind feet, or one pair would slide. A
            // shoulder at 0.8 with L = 1 and a 20 degree hind swing needs about 25.3 degrees; the
            // cap holds very short forelegs below about 58.
            float amp = limb.Fore ? MathF.Asin(Math.Clamp(L * MathF.Sin(a) / reach, 0f, 0.85f)) * MathX.Rad2Deg : A;
            float bend = amp * (run ? 2.3f : 1.7f) * (biped ? 1f : 0.8f);
            Func<float, float> swing = t => amp * Sin(t + phase);
            // Above zero just in the half cycle where the leg travels from back to front, so the
            // knee bends while the foot is off the ground and stays straight while it carries
            // weight.
            Func<float, float> lift = t => MathF.Max(0f, -MathF.Cos(MathF.Tau * (t + phase)));
            // Takes the pelvis pitch back out of the legs, which would otherwise tilt with the
            // leaning body.
            Func<float, float> bodyLean = t => -lean;
            Rot(clip, limb.UpperBone, LoopSamples, t => new Vector3(swing(t) + bodyLean(t) - bend * 0.2f * lift(t), 0, 0));
            Rot(clip, limb.LowerBone, LoopSamples, t => new Vector3(bend * lift(t), 0, 0));
            // Cancels the thigh and shin pitch, leaving 10 degrees of toe-down at the top of the
            // lift and a level foot during contact.
            Rot(clip, limb.FootBone, LoopSamples, t => new Vector3(-(swing(t) + bodyLean(t) + bend * 0.8f * lift(t)) + 10f * lift(t), 0, 0));
        }
        Pos(clip, RigLayout.PelvisBone, LoopSamples, t =>
        {
            // Squaring gives two dips per cycle, at t = 0.25 and 0.75, when the hind legs are
            // spread widest.
            float s = Sin(t);
            return new Vector3(0, -bob * s * s - crouch, 0);
        });
        Rot(clip, RigLayout.PelvisBone, LoopSamples, t => new Vector3(lean + (run ? 1.5f * Sin(2f * t) : 0f), (biped ? 3f : 1.5f) * Sin(t), (biped ? 2.5f : 1f) * Sin(t + 0.25f)));
        Rot(clip, RigLayout.ChestBone, LoopSamples, t => new Vector3(0, -(biped ? 2f : 1f) * Sin(t), -(biped ? 1.5f : 0.8f) * Sin(t + 0.25f)));
        float neckDown = variant == 1 && !run ? 12f : 0f;
        Neck(clip, LoopSamples, t => new Vector3(-lean * 0.8f + neckDown + 2f * Sin(2f * t + 0.1f), 0, 0));
        Rot(clip, RigLayout.SkullBone, LoopSamples, t => new Vector3(-1.5f * Sin(2f * t + 0.1f) + (variant == 1 ? 6f : 0f), -2f * Sin(t), 0));
        if (run && variant == 1)
            Rot(clip, RigLayout.JawBone, LoopSamples, t => new Vector3(_p.JawOpen * 0.3f, 0, 0));
        float tailYaw = run ? 4f : 7f;
        // Yaw grows towards the tip and each segment lags the one before it by 0.07 of a cycle, so
        // a wave runs backwards along the tail.
        Tail(clip, LoopSamples, (t, k) => new Vector3(-lean * 0.5f / Tails + 1.2f * Sin(2f * t - 0.1f * k), tailYaw * (1f + 0.3f * k) / Tails * 2f * Sin(t + 0.25f - 0.07f * k), 0));
        foreach (var l in _rig.Limbs)
        {
            if (!l.IsArm) continue;
            var arm = l;
            // Opposite to the hind leg on the same side, whose phase is 0 on the left and 0.5 on
            // the right.
            float ph = arm.Left ? 0.5f : 0f;
            Rot(clip, arm.UpperBone, LoopSamples, t => new Vector3((run ? -15f : 0f) + 6f * Sin(t + ph), 0, 0));
            Rot(clip, arm.LowerBone, LoopSamples, t => new Vector3((run ? -15f : 0f) + 4f * Sin(t + ph + 0.1f), 0, 0));
        }
        return clip;
    }

    // ---------------- attacks ----------------

    private AnimationClip Bite()
    {
        // One moment ties the bite together: the wind-up has ended, the lunge is at its peak, the
        // jaw has just shut and the damage events fire. Shift it here and all four move together.
        const float strike = 0.42f;
        var clip = new AnimationClip("Attack1", 1.1f, loop: true);
        float bl = _p.BodyLength;
        Func<float, float> wind = t => Pulse(0f, 0.28f, 0.3f, strike, t);
        Func<float, float> lunge = t => Pulse(0.3f, strike, 0.55f, 0.95f, t);
        // The hips draw back 6 percent of the body length, then drive 20 percent forward. Both
        // pulses are back at zero by the end, so the repeated bite joins without a jump.
        Func<float, Vector3> hip = t => new Vector3(0, -0.03f * _leg * lunge(t), -0.06f * bl * wind(t) + 0.2f * bl * lunge(t));
        Pos(clip, RigLayout.PelvisBone, 44, hip);
        Rot(clip, RigLayout.PelvisBone, 44, t => new Vector3(4f * lunge(t) - 2f * wind(t), 0, 0));
        // The hip path must be the one given to the pelvis, and the extra pitch the negative of
        // the pelvis pitch, or the feet would drift as the body lunges.
        PlantedLegs(clip, 44, hip, t => -(4f * lunge(t) - 2f * wind(t)));
        Neck(clip, 44, t => new Vector3(-14f * wind(t) + 12f * lunge(t), 0, 0));
        Rot(clip, RigLayout.SkullBone, 44, t => new Vector3(-10f * wind(t) + 6f * lunge(t), 0, 0));
        Rot(clip, RigLayout.JawBone, 44, t => new Vector3(_p.JawOpen * Pulse(0.05f, 0.28f, 0.37f, strike, t), 0, 0));
        Tail(clip, 44, (t, k) => new Vector3(-5f * lunge(t) / Tails * 2f, 3f * Sin(t + k * 0.05f), 0));
        ArmsReach(clip, 44, lunge);
        AddStrike(clip, strike);
        return clip;
    }

    private AnimationClip ShakeBite()
    {
        const float strike = 0.5f;
        var clip = new AnimationClip("Attack2", 1.3f, loop: true);
        float bl = _p.BodyLength;
        Func<float, float> lunge = t => Pulse(0.15f, 0.45f, 0.82f, 0.98f, t);
        // Starts at the strike, once the jaws have closed. The four-cycle sine crosses zero at
        // 0.5, so the yaw sets off from the centre line.
        Func<float, float> shake = t => Pulse(strike, 0.56f, 0.76f, 0.84f, t);
        Func<float, Vector3> hip = t => new Vector3(0, -0.06f * _leg * lunge(t), 0.14f * bl * lunge(t));
        Pos(clip, RigLayout.PelvisBone, 52, hip);
        Rot(clip, RigLayout.PelvisBone, 52, t => new Vector3(6f * lunge(t), 0, 0));
        PlantedLegs(clip, 52, hip, t => -6f * lunge(t));
        Neck(clip, 52, t => new Vector3(18f * lunge(t), 10f * Sin(4f * t) * shake(t), 0));
        Rot(clip, RigLayout.SkullBone, 52, t => new Vector3(4f * lunge(t), 16f * Sin(4f * t) * shake(t), 10f * Sin(4f * t + 0.1f) * shake(t)));
        Rot(clip, RigLayout.JawBone, 52, t => new Vector3(_p.JawOpen * Pulse(0.15f, 0.4f, 0.46f, strike, t) + 6f * shake(t), 0, 0));
        Tail(clip, 52, (t, k) => new Vector3(-3f * lunge(t) / Tails * 2f, -6f * Sin(4f * t) * shake(t) / Tails * 2f, 0));
        ArmsReach(clip, 52, lunge);
        AddStrike(clip, strike);
        return clip;
    }

    private AnimationClip HeadButt()
    {
        const float strike = 0.48f;
        var clip = new AnimationClip("Attack1", 1.2f, loop: true);
        float bl = _p.BodyLength;
        Func<float, float> wind = t => Pulse(0f, 0.3f, 0.34f, strike, t);
        Func<float, float> charge = t => Pulse(0.32f, strike, 0.58f, 0.95f, t);
        Func<float, Vector3> hip = t => new Vector3(0, -0.03f * _leg * wind(t), -0.08f * bl * wind(t) + 0.2f * bl * charge(t));
        Pos(clip, RigLayout.PelvisBone, 48, hip);
        PlantedLegs(clip, 48, hip);
        // The head goes down for the charge and is tossed up around the impact: with charge and
        // toss both full, 14 - 24 leaves the neck 10 degrees above its rest pose.
        Neck(clip, 48, t => new Vector3(22f * wind(t) + 14f * charge(t) - 24f * Pulse(strike - 0.02f, strike + 0.04f, 0.6f, 0.8f, t), 0, 0));
        Rot(clip, RigLayout.SkullBone, 48, t => new Vector3(14f * wind(t) + 8f * charge(t) - 12f * Pulse(strike - 0.02f, strike + 0.04f, 0.6f, 0.8f, t), 0, 0));
        Rot(clip, RigLayout.JawBone, 48, t => new Vector3(10f * Pulse(strike, 0.55f, 0.65f, 0.8f, t), 0, 0));
        Tail(clip, 48, (t, k) => new Vector3(-4f * charge(t) / Tails * 2f, 4f * Sin(t + k * 0.05f), 0));
        AddStrike(clip, strike);
        return clip;
    }

    private AnimationClip TailSwipe()
    {
        const float strike = 0.55f;
        var clip = new AnimationClip("Attack2", 1.4f, loop: true);
        Func<float, float> wind = t => Pulse(0f, 0.35f, 0.42f, strike, t);
        Func<float, float> swipe = t => Pulse(0.42f, strike, 0.62f, 0.98f, t);
        Rot(clip, RigLayout.PelvisBone, 56, t => new Vector3(0, -10f * wind(t) + 16f * swipe(t), 0));
        Rot(clip, RigLayout.ChestBone, 56, t => new Vector3(0, 8f * wind(t) - 12f * swipe(t), 0));
        foreach (var l in _rig.Legs)
        {
            var limb = l;
            // Forelegs are skipped because they hang from the chest, which counters most of the
            // pelvis yaw already.
            if (limb.Fore) continue;
            // the hind feet stay put while the hips swing
            Rot(clip, limb.UpperBone, 56, t => new Vector3(0, 10f * wind(t) - 16f * swipe(t), 0));
        }
        Tail(clip, 56, (t, k) =>
        {
            // Each segment swings 0.025 later than the one before, like a whip. The return still
            // ends at 0.98 for the loop's sake, and Pulse needs 0.62 + d to stay below that, which
            // holds up to k = 14.
            float d = 0.025f * k;
            // The weight rises towards the tip. With four segments the factors are 0.35, 0.45,
            // 0.55 and 0.65, which add up to 2, so 30 degrees here means about 60 over the whole
            // tail.
            return new Vector3(-3f * swipe(t), (-18f * Pulse(0f, 0.35f + d, 0.42f + d, strike + d, t) + 30f * Pulse(0.42f + d, strike + d, 0.62f + d, 0.98f, t)) * (0.7f + 0.2f * k) / Tails * 2f, 0);
        });
        Neck(clip, 56, t => new Vector3(0, -6f * swipe(t), 0));
        Rot(clip, RigLayout.SkullBone, 56, t => new Vector3(-6f * swipe(t), 0, 0));
        AddStrike(clip, strike);
        return clip;
    }

    /// <summary>
    /// Here reach is a weight from 0 to 1, normally the lunge of the attack, so the arms come
    /// forward and return with it. A rig without arms gets no keys.
    /// </summary>
    private void ArmsReach(AnimationClip clip, int samples, Func<float, float> reach)
    {
        foreach (var l in _rig.Limbs)
        {
            if (!l.IsArm) continue;
            var arm = l;
            Rot(clip, arm.UpperBone, samples, t => new Vector3(-25f * reach(t), 0, 0));
            Rot(clip, arm.LowerBone, samples, t => new Vector3(-15f * reach(t), 0, 0));
        }
    }

    /// <summary>The moment of the strike: the bite reaches the hunter and any prey at once.</summary>
    private static void AddStrike(AnimationClip clip, float t)
    {
        clip.AddEvent(t, DamagePlayer);
        clip.AddEvent(t, DamagePrey);
    }

    // ---------------- hurt and death ----------------

    private AnimationClip Hurt()
    {
        var clip = new AnimationClip("Hurt", 0.5f, loop: false);
        // A quick rise to 1 at 0.15, then a squared fade: 0.25 at t = 0.575 and 0 at the end.
        // Ending in the rest pose lets the exit to Idle1 blend without a jerk.
        Func<float, float> e = t => t < 0.15f ? Smooth(0f, 0.15f, t) : MathF.Pow(1f - (t - 0.15f) / 0.85f, 2f);
        Func<float, Vector3> hip = t => new Vector3(0, -0.04f * _leg * e(t), -0.05f * _p.BodyLength * e(t));
        Pos(clip, RigLayout.PelvisBone, 20, hip);
        Rot(clip, RigLayout.PelvisBone, 20, t => new Vector3(-3f * e(t), 0, 6f * e(t)));
        PlantedLegs(clip, 20, hip);
        Neck(clip, 20, t => new Vector3(-14f * e(t), 6f * e(t), 0));
        Rot(clip, RigLayout.SkullBone, 20, t => new Vector3(-10f * e(t), 0, 8f * e(t)));
        Rot(clip, RigLayout.JawBone, 20, t => new Vector3(_p.JawOpen * 0.6f * e(t), 0, 0));
        Tail(clip, 20, (t, k) => new Vector3(-4f * e(t), 14f * e(t) / Tails * 2f, 0));
        return clip;
    }

    /// <summary>Legs buckle, then the body rolls onto its side and lies there.</summary>
    private AnimationClip FallOnSide()
    {
        var clip = new AnimationClip("Dead1", 1.6f, loop: false);
        const int n = 32;
        float rest = _p.HipHeight;
        float lying = 0.46f * _p.BodyWidth;
        // How far the hips fall until the body rests on its flank: 2 m hips and a 1 m wide body
        // give 1.54 m. The floor at zero keeps a low, wide body from rising as it dies.
        float drop = MathF.Max(0f, rest - lying);
        Func<float, float> buckle = t => Smooth(0f, 0.3f, t);
        Func<float, float> fall = t =>
        {
            // Squared time speeds up like a falling weight and lands at 0.73. The half sine then
            // rocks the body back by up to 4 percent and is zero again at the end, so the corpse
            // lies at full roll.
            float f = Math.Clamp((t - 0.18f) / 0.55f, 0f, 1f);
            float settle = t > 0.73f ? 0.04f * MathF.Sin((t - 0.73f) / 0.27f * MathF.PI) : 0f;
            return f * f - settle;
        };
        float roll = 86f;
        // which way is the ground once the body has rolled: bend neck and tail that way
        Vector3 groundInPelvis = MathX.Rotate(Quaternion.Inverse(MathX.Euler(0, 0, roll)), -Vector3.UnitY);
        // The sign follows from the roll, so reversing the roll also reverses the neck, skull,
        // tail and sideways shift that use it.
        float toGround = groundInPelvis.X >= 0f ? 1f : -1f;
        // The buckling dip fades out as the fall takes over, so the hips end exactly at drop and
        // not 12 percent below it.
        Pos(clip, RigLayout.PelvisBone, n, t => new Vector3(-toGround * 0.2f * _p.BodyDepth * fall(t), -0.12f * drop * buckle(t) * (1f - fall(t)) - drop * fall(t), 0));
        Rot(clip, RigLayout.PelvisBone, n, t => new Vector3(3f * buckle(t), 4f * fall(t), roll * fall(t)));
        foreach (var l in _rig.Legs)
        {
            var limb = l;
            Rot(clip, limb.UpperBone, n, t => new Vector3(-10f * buckle(t) - 18f * fall(t), 0, 0));
            Rot(clip, limb.LowerBone, n, t => new Vector3(25f * buckle(t) - 10f * fall(t), 0, 0));
            Rot(clip, limb.FootBone, n, t => new Vector3(-15f * buckle(t) + 30f * fall(t), 0, 0));
        }
        foreach (var l in _rig.Limbs)
        {
            if (!l.IsArm) continue;
            var arm = l;
            Rot(clip, arm.UpperBone, n, t => new Vector3(25f * fall(t), 0, 0));
        }
        Neck(clip, n, t => new Vector3(6f * buckle(t), toGround * 14f * fall(t), 0));
        Rot(clip, RigLayout.SkullBone, n, t => new Vector3(0, toGround * 10f * fall(t), 0));
        Rot(clip, RigLayout.JawBone, n, t => new Vector3(_p.JawOpen * 0.45f * fall(t), 0, 0));
        // tail bones face backwards, so the ground is on their other side
        Tail(clip, n, (t, k) => new Vector3(2f * fall(t), -toGround * 5f * fall(t), 0));
        return clip;
    }

    /// <summary>The legs fold, the body sinks onto its belly and the neck drops to the ground.</summary>
    private AnimationClip SlumpForward()
    {
        var clip = new AnimationClip("Dead2", 1.8f, loop: false);
        const int n = 36;
        var p = _p;
        float lying = 0.3f * p.BodyDepth;
        float drop = MathF.Max(0f, p.HipHeight - lying);
        // pitch so the chest lands as low as the hips
        float pitch = MathF.Atan2(_rig.ChestOffset.Y, MathF.Max(p.BodyLength, 0.01f)) * MathX.Rad2Deg + (p.Biped ? 8f : 0f);
        Func<float, float> fold = t =>
        {
            float f = Math.Clamp(t / 0.6f, 0f, 1f);
            float settle = t > 0.6f ? 0.03f * MathF.Sin((t - 0.6f) / 0.4f * MathF.PI) : 0f;
            return f * f * (3f - 2f * f) - settle;
        };
        // Runs later than the fold, from 0.25 to 0.85, so the neck is still coming down after the
        // body has landed at 0.6.
        Func<float, float> neckFall = t => Smooth(0.25f, 0.85f, t);
        Pos(clip, RigLayout.PelvisBone, n, t => new Vector3(0, -drop * fold(t), 0.08f * p.BodyLength * fold(t)));
        Rot(clip, RigLayout.PelvisBone, n, t => new Vector3(pitch * fold(t), 0, 3f * neckFall(t)));
        foreach (var l in _rig.Legs)
        {
            var limb = l;
            bool fore = limb.Fore;
            // Taking the pitch off the thigh undoes the pelvis tilt. The hind angles -60, 110 and
            // -50 cancel, so the hind feet end level; the yaw has opposite signs to mirror left
            // and right.
            Rot(clip, limb.UpperBone, n, t => new Vector3((fore ? -25f : -60f) * fold(t) - pitch * fold(t), limb.Left ? -6f * fold(t) : 6f * fold(t), 0));
            Rot(clip, limb.LowerBone, n, t => new Vector3((fore ? 100f : 110f) * fold(t), 0, 0));
            Rot(clip, limb.FootBone, n, t => new Vector3((fore ? -70f : -50f) * fold(t), 0, 0));
        }
        foreach (var l in _rig.Limbs)
        {
            if (!l.IsArm) continue;
            var arm = l;
            Rot(clip, arm.UpperBone, n, t => new Vector3(30f * fold(t), 0, 0));
        }
        // Estimated height of the neck's root above the ground once the belly is down, from which
        // the drop of the neck is worked out.
        float neckBase = lying + _rig.NeckJoint.Y + _rig.ChestOffset.Y * 0.2f;
        // Angle at which neck plus half the head just reach the ground from that height: a root at
        // 0.6 with a combined length of 1.2 gives 30 degrees. The clamp turns a neck too short to
        // reach into 90 degrees.
        float below = MathF.Asin(Math.Clamp(neckBase / MathF.Max(p.NeckLength + p.HeadLength * 0.5f, 0.01f), 0f, 1f)) * MathX.Rad2Deg;
        // Removes the upward rest pitch and half of the accumulated curl, adds three quarters of
        // the angle to the ground, and takes off the pitch the body already gives. A rest pitch of
        // 40, no curl, 30 below and a pitch of 10 make 52.5.
        float neckDrop = p.NeckPitch + below * 0.75f + (p.NeckSegments - 1) * p.NeckCurl * 0.5f - pitch;
        Neck(clip, n, t => new Vector3(neckDrop * neckFall(t), 5f * neckFall(t), 0));
        Rot(clip, RigLayout.SkullBone, n, t => new Vector3((-below * 0.6f - 8f) * neckFall(t), 6f * neckFall(t), 6f * neckFall(t)));
        Rot(clip, RigLayout.JawBone, n, t => new Vector3(_p.JawOpen * 0.35f * neckFall(t), 0, 0));
        // Rest lift and body pitch are divided over the segments, so the whole tail gets them
        // once, plus 5 degrees per segment to lay it down.
        Tail(clip, n, (t, k) => new Vector3((p.TailLift / Tails + 5f + pitch / Tails) * fold(t), 3f * neckFall(t), 0));
        return clip;
    }
}
