/*
 * Checks how animation clips play on a creature: events, transitions, parameters, bone poses and
 * the handling of unknown names. A test makes a World first, then a creature from Rigs and a
 * controller built in code, assigns the controller to an Animator and advances time by hand with
 * Step or StepSeconds. It then reads the current state, the parameters, the bones or the calls
 * Biter recorded. Time moves in fixed steps, so the expected numbers can be worked out from the
 * step, the clip length and the speed. The event test also covers LegacyAnimation, which plays
 * clips without a controller.
 */
using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// The event time is a fraction of the clip, not seconds: the 0.2 s clip has its event at 0.5.
    /// Passes played are frames × step × speed / length, so 200 frames of 1/60 s at speed 1 on a 1
    /// s clip make about 3.33. A new looping row must not end right on its event time, or
    /// AssertCount rejects it.
    /// </summary>
    public static TheoryData<bool, float, float, bool, float, float, int> EventCases => new()
    {
        // animator?, clip length, event time, loop, speed, frame step, frames
        { true, 1f, 0.5f, false, 1f, Rigs.Frame, 120 },
        { true, 1f, 0.5f, false, 2f, Rigs.Frame, 120 },
        { true, 1f, 0.5f, false, 1f, 0.3f, 10 },      // one frame jumps from 0.3 to 0.6
        { true, 1f, 1f, false, 1f, 0.1f, 30 },        // at the very end of a one-shot clip
        { true, 1f, 0.5f, true, 1f, Rigs.Frame, 200 },
        { true, 1f, 0.5f, true, 2f, Rigs.Frame, 200 },
        { true, 1f, 0f, true, 1f, Rigs.Frame, 150 },  // at the start of every loop, the first included
        { true, 0.5f, 0.3f, true, 1f, 0.3f, 20 },     // frames longer than half a loop
        { true, 0.2f, 0.5f, true, 2f, 0.3f, 10 },     // three loops in every frame
        { true, 1f, 0.99f, true, 1f, 0.25f, 20 },
        { false, 1f, 0.5f, false, 1f, Rigs.Frame, 120 },
        { false, 1f, 0.5f, false, 2f, 0.3f, 10 },
        { false, 1f, 0.5f, true, 2f, Rigs.Frame, 200 },
        { false, 0.5f, 0.3f, true, 1f, 0.3f, 20 },
        { false, 0.2f, 0.5f, true, 2f, 0.3f, 10 },
        { false, 1f, 0f, true, 1f, Rigs.Frame, 150 },
    };

    /// <summary>
    /// Plays the same clip through either component and compares the recorded calls with the number
    /// of times playback reached the event. The Animator reports its own playing time; for
    /// LegacyAnimation the test adds it up from the steps, so that branch runs its own loop and
    /// returns early.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventCases))]
    public void Clip_event_fires_exactly_once_per_pass(bool animator, float length, float at, bool loop, float speed, float dt, int frames)
    {
        var world = new World();
        var go = Rigs.Creature();
        var biter = go.AddComponent<Biter>();
        var clip = new AnimationClip("Attack1", length, loop);
        clip.Bone("Body/Neck/Head/Jaw").Rot(0f, 0f, 0f, 0f).Rot(1f, 20f, 0f, 0f);
        clip.AddEvent(at, "Applydamagetoplayer");

        // A function and not a value, because the playing time is read after the frames have run.
        Func<double> played;
        if (animator)
        {
            var c = new AnimatorController();
            c.AddState("Attack", clip, speed);
            var a = go.AddComponent<Animator>();
            a.Controller = c;
            played = () => a.CurrentState.NormalizedTime;
        }
        else
        {
            var p = go.AddComponent<LegacyAnimation>();
            var state = p.AddClip(clip);
            state.Speed = speed;
            p.Play("Attack1");
            double total = 0;
            played = () => total;
            // A step of zero length lets the player run once without moving time, so total still
            // starts at 0 with the first timed frame.
            world.Step(0f);
            for (int i = 0; i < frames; i++)
            {
                world.Step(dt);
                total += dt * speed / length;
            }
            AssertCount(biter, loop, at, total);
            return;
        }

        for (int i = 0; i < frames; i++) world.Step(dt);
        AssertCount(biter, loop, at, played());
    }

    private static void AssertCount(Biter biter, bool loop, float at, double played)
    {
        // A looping event at 0.5 after 3.33 passes gives floor(2.83) + 1 = 3. The + 1 counts the
        // first pass: at 0.3 passes, floor(-0.2) + 1 = 0, and an event at 0 counts once as soon as
        // playback starts. A one-shot clip can reach its event once at most.
        int expected = loop ? (int)Math.Floor(played - at) + 1 : (played >= at ? 1 : 0);
        // When playback ends within 0.001 of the event, float rounding decides whether the last
        // call happens, so a looping case like that is refused. One-shot cases are exempt, as
        // playback runs well past their event.
        Assert.True(Math.Abs(played - at - Math.Round(played - at)) > 1e-3 || !loop, "the case sits on a tie; pick other numbers");
        Assert.Equal(expected, biter.Count("Applydamagetoplayer"));
    }

    /// <summary>
    /// Covers two ways of leaving a state before its event: a transition that starts earlier in the
    /// pass, and a receiver that changes the state from inside an event call.
    /// </summary>
    [Fact]
    public void Events_stop_when_the_state_is_left_by_a_transition_or_by_a_receiver()
    {
        var world = new World();
        var go = Rigs.Creature();
        var biter = go.AddComponent<Biter>();
        var bite = new AnimationClip("Bite", 1f, loop: true).AddEvent(0.8f, "Applydamagetoplayer");
        var idle = new AnimationClip("Idle", 1f, loop: true);
        var c = new AnimatorController();
        c.AddTrigger("Go");
        var a0 = c.AddState("Bite", bite);
        var b0 = c.AddState("Idle", idle);
        c.AddAnyStateTransition(b0, 0.5f).WhenTrigger("Go");
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;

        // Half a second brings the 1 s bite clip to 0.5, short of its event at 0.8, so the trigger
        // starts the blend before the bite is due.
        world.StepSeconds(0.5f);
        anim.SetTrigger("Go");
        world.StepSeconds(1.5f); // the bite state fades out across its 0.8 point: no bite
        Assert.True(anim.CurrentState.IsName("Idle"));
        Assert.Equal(0, biter.Count("Applydamagetoplayer"));

        // a receiver that switches state mid-frame cuts off the rest of that pass's events
        var clip = new AnimationClip("Two", 1f).AddEvent(0.3f, "Early").AddEvent(0.31f, "Late");
        var c2 = new AnimatorController();
        c2.AddState("Two", clip);
        c2.AddState("Still");
        anim.Controller = c2;
        biter.OnCall = what => { if (what == "Early") anim.Play("Still"); };
        // One step of 0.32 s crosses both events, at 0.3 and 0.31. Late is therefore already due
        // in this frame when Early switches the state, and smaller steps could pass without
        // testing that.
        world.Step(0.32f);
        Assert.Equal(1, biter.Count("Early"));
        Assert.Equal(0, biter.Count("Late"));
        Assert.True(anim.CurrentState.IsName("Still"));
        _ = a0;
    }

    /// <summary>
    /// The animator stops at 0.25, is disabled for 1 s and then runs another 0.5 s. Had time gone
    /// on while it was disabled, the event at 0.5 would have fired before the check for no calls;
    /// after enabling, playback goes from 0.25 to 0.75 and crosses it once.
    /// </summary>
    [Fact]
    public void Event_argument_reaches_the_operation_and_disabled_animator_neither_advances_nor_fires()
    {
        var world = new World();
        var go = Rigs.Creature();
        var biter = go.AddComponent<Biter>();
        var clip = new AnimationClip("Reload", 1f).AddEvent(0.5f, "Magazine", 1.5f);
        var c = new AnimatorController();
        c.AddState("Reload", clip);
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;
        world.StepSeconds(0.25f);
        anim.Enabled = false;
        world.StepSeconds(1f);
        Assert.Empty(biter.Calls);
        Assert.Equal(0.25f, anim.CurrentState.NormalizedTime, 2);
        anim.Enabled = true;
        world.StepSeconds(0.5f);
        Assert.Equal(new[] { "Magazine 1.5" }, biter.Calls);
    }

    /// <summary>
    /// Builds three looping states without transitions and hands them back, so a test can add the
    /// ones it needs. Idle is added first and is the state an animator starts in and returns to on
    /// Rebind. The clips last 2, 1 and 0.6 s, which the normalized times expected by the tests
    /// depend on.
    /// </summary>
    private static (AnimatorController, AnimatorState idle, AnimatorState walk, AnimatorState run) Locomotion()
    {
        var c = new AnimatorController("dino");
        c.AddTrigger("Move").AddBool("grounded").AddInt("AnimCount").AddFloat("speed");
        var idle = c.AddState("Idle", new AnimationClip("idle", 2f, true));
        var walk = c.AddState("Walk", new AnimationClip("walk", 1f, true));
        var run = c.AddState("Run", new AnimationClip("run", 0.6f, true));
        return (c, idle, walk, run);
    }

    /// <summary>
    /// Both transitions wait for the same trigger. If taking the first did not clear it, the
    /// animator would go on from Walk to Run within the half second, so finding Walk proves the
    /// trigger was spent.
    /// </summary>
    [Fact]
    public void A_trigger_is_used_up_by_the_one_transition_that_takes_it()
    {
        var world = new World();
        var (c, idle, walk, run) = Locomotion();
        idle.AddTransition(walk, 0.1f).WhenTrigger("Move");
        walk.AddTransition(run, 0.1f).WhenTrigger("Move");
        var anim = Rigs.Creature().AddComponent<Animator>();
        anim.Controller = c;

        anim.SetTrigger("Move");
        Assert.True(anim.GetBool("Move"));
        world.StepSeconds(0.5f);
        Assert.True(anim.CurrentState.IsName("Walk"), anim.CurrentState.Name);
        Assert.False(anim.GetBool("Move"));

        anim.SetTrigger("Move");
        world.Step(Rigs.Frame);
        // One frame is enough although the blend takes longer: CurrentState names the destination
        // as soon as the transition starts.
        Assert.True(anim.CurrentState.IsName("Run"));

        // a trigger nothing takes stays set until reset
        anim.SetTrigger("Move");
        // Run has no way out, so nothing can take the trigger here.
        world.StepSeconds(0.5f);
        Assert.True(anim.GetBool("Move"));
        anim.ResetTrigger("Move");
        Assert.False(anim.GetBool("Move"));
    }

    /// <summary>
    /// Both transitions can lead into the state that is already playing. A trigger is spent when
    /// taken, so restarting is a single event; a bool stays true, and restarting on it would hold
    /// the state near its beginning.
    /// </summary>
    [Fact]
    public void Any_state_trigger_restarts_its_state_but_a_bool_does_not_loop_it()
    {
        var world = new World();
        var (c, idle, walk, _) = Locomotion();
        c.AddAnyStateTransition(walk, 0f).WhenTrigger("Move");
        c.AddAnyStateTransition(idle, 0f).WhenBool("grounded", true);
        var anim = Rigs.Creature().AddComponent<Animator>();
        anim.Controller = c;

        anim.SetTrigger("Move");
        world.StepSeconds(0.5f);
        Assert.InRange(anim.CurrentState.NormalizedTime, 0.45f, 0.55f);
        anim.SetTrigger("Move");
        world.Step(Rigs.Frame);
        Assert.InRange(anim.CurrentState.NormalizedTime, 0f, 0.05f); // restarted by the trigger

        anim.SetBool("grounded", true);
        // The idle clip lasts 2 s, so 1 s of undisturbed play reaches 0.5. A restart in each frame
        // would leave it near 0.
        world.StepSeconds(1f);
        Assert.True(anim.CurrentState.IsName("Idle"));
        Assert.InRange(anim.CurrentState.NormalizedTime, 0.45f, 0.55f); // held by the bool, not restarted each frame
    }

    /// <summary>
    /// The columns are parameter type, condition mode, threshold, value set, and whether the
    /// transition is taken. Bool rows do not depend on the threshold and pass 0. Rows with value
    /// equal to threshold pin Greater and Less as strict: 1 is neither greater nor less than 1.
    /// </summary>
    public static TheoryData<AnimatorParameterType, AnimatorConditionMode, float, float, bool> ConditionCases => new()
    {
        { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false },
        { AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 1f, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 1f, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 1f, 2f, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 1f, 1f, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Less, 1f, 0f, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Less, 1f, 1f, false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void Conditions_on_bools_ints_and_floats(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        var world = new World();
        var c = new AnimatorController();
        c.AddParameter("p", type);
        var from = c.AddState("From");
        var to = c.AddState("To");
        from.AddTransition(to, 0f).When("p", mode, threshold);
        var anim = Rigs.Creature().AddComponent<Animator>();
        anim.Controller = c;
        // The table carries every value as a float, so it is converted here to the parameter's own
        // type: nonzero becomes true for a bool, and an int is cast.
        switch (type)
        {
            case AnimatorParameterType.Bool: anim.SetBool("p", value != 0f); break;
            case AnimatorParameterType.Int: anim.SetInteger("p", (int)value); break;
            default: anim.SetFloat("p", value); break;
        }
        world.StepSeconds(0.1f);
        Assert.Equal(moves ? "To" : "From", anim.CurrentState.Name);
    }

    /// <summary>
    /// Walks a gun through Idle, Fire, Idle, Reload and Idle, checking just before and just after
    /// each exit time.
    /// </summary>
    [Fact]
    public void Exit_time_waits_for_the_clip_and_int_switches_between_gun_moves()
    {
        var world = new World();
        var c = new AnimatorController("gun");
        c.AddInt("AnimCount");
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, true));
        var fire = c.AddState("Fire", new AnimationClip("fire", 0.4f));
        var reload = c.AddState("Reload", new AnimationClip("reload", 2f));
        idle.AddTransition(fire, 0.05f).WhenInt("AnimCount", AnimatorConditionMode.Equals, 1);
        idle.AddTransition(reload, 0.05f).WhenInt("AnimCount", AnimatorConditionMode.Equals, 2);
        fire.AddTransition(idle, 0.1f).AfterExitTime(1f);
        reload.AddTransition(idle, 0.1f).AfterExitTime(0.9f);
        var anim = Rigs.Creature().AddComponent<Animator>();
        anim.Controller = c;

        anim.SetInteger("AnimCount", 1);
        world.Step(Rigs.Frame);
        // The number is set back to 0 once the move has begun; left at 1, it would fire again as
        // soon as the state returned to Idle.
        anim.SetInteger("AnimCount", 0);
        Assert.True(anim.CurrentState.IsName("Fire"));
        // Fire lasts 0.4 s and leaves at its full length. After 0.35 s, plus the frame that
        // started it, it is still playing; another 0.1 s takes it past the end.
        world.StepSeconds(0.35f);
        Assert.True(anim.CurrentState.IsName("Fire"));
        world.StepSeconds(0.1f);
        Assert.True(anim.CurrentState.IsName("Idle"));

        anim.SetInteger("AnimCount", 2);
        world.Step(Rigs.Frame);
        anim.SetInteger("AnimCount", 0);
        // Reload may leave at 0.9 of 2 s, which is 1.8 s. The first wait stops at about 1.7 s, and
        // the next 0.2 s passes that point.
        world.StepSeconds(1.7f);
        Assert.True(anim.CurrentState.IsName("Reload"));
        world.StepSeconds(0.2f);
        Assert.True(anim.CurrentState.IsName("Idle"));
        Assert.Equal(0, anim.GetInteger("AnimCount"));
    }

    /// <summary>
    /// Changes the state, each kind of parameter and a bone, then expects Rebind alone to restore
    /// them, with no world step in between.
    /// </summary>
    [Fact]
    public void Rebind_resets_state_parameters_and_bones()
    {
        var world = new World();
        var (c, idle, walk, _) = Locomotion();
        c.AddBool("twohanded", true);
        // The neck turns to 50° halfway and back. After 0.3 s it stands near 30°, well clear of
        // the 10° the check before the rebind asks for; without that distance the later comparison
        // with the rest pose would prove nothing.
        walk.Clip!.Bone("Body/Neck").Rot(0f, 0f, 0f, 0f).Rot(0.5f, 50f, 0f, 0f).Rot(1f, 0f, 0f, 0f);
        idle.AddTransition(walk, 0f).WhenTrigger("Move");
        var go = Rigs.Creature();
        var neck = Rigs.Bone(go, "Body/Neck");
        var rest = neck.LocalRotation;
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;

        anim.SetTrigger("Move");
        world.StepSeconds(0.3f);
        anim.SetBool("grounded", true);
        anim.SetBool("twohanded", false);
        anim.SetInteger("AnimCount", 3);
        anim.SetFloat("speed", 7f);
        // Walk has no transition for this trigger and no step follows, so it is still pending when
        // Rebind runs. If it survived, Idle would move to Walk during the steps at the end.
        anim.SetTrigger("Move");
        Assert.True(MathX.Angle(rest, neck.LocalRotation) > 10f);

        anim.Rebind();
        Assert.True(anim.CurrentState.IsName("Idle"));
        Assert.Equal(0f, anim.CurrentState.NormalizedTime);
        Assert.False(anim.GetBool("grounded"));
        Assert.True(anim.GetBool("twohanded")); // back to its default, not to false
        Assert.Equal(0, anim.GetInteger("AnimCount"));
        Assert.Equal(0f, anim.GetFloat("speed"));
        Assert.False(anim.GetBool("Move"));
        Rigs.AssertAngle(rest, neck.LocalRotation);
        world.StepSeconds(0.5f);
        Assert.True(anim.CurrentState.IsName("Idle"), "the trigger set before the rebind must be gone");
    }

    /// <summary>
    /// The damped SetFloat moves the value at the call itself, using the step passed to it, so
    /// these loops need no world steps.
    /// </summary>
    [Fact]
    public void Damped_float_approaches_its_target_without_overshooting()
    {
        var world = new World();
        var (c, _, _, _) = Locomotion();
        var anim = Rigs.Creature().AddComponent<Animator>();
        anim.Controller = c;

        float last = 0f;
        for (int i = 0; i < 200; i++)
        {
            anim.SetFloat("speed", 8f, 2f, 0.2f);
            float v = anim.GetFloat("speed");
            // The value may fall by 0.00001 through float rounding, but may not exceed the target
            // at all.
            Assert.True(v >= last - 1e-5f && v <= 8f, $"step {i}: {v} after {last}");
            last = v;
        }
        // The 200 calls of 0.2 s add up to 40 s, twenty times the damping time of 2 s, which
        // leaves the value within 0.01 of 8.
        Assert.InRange(last, 7.99f, 8f);

        // a small step moves it a little, and the other way works the same
        anim.SetFloat("speed", 0f, 2f, 1f / 60f);
        Assert.InRange(anim.GetFloat("speed"), 7.9f, 8f);
        // Here 600 calls of 1/60 s make 10 s, again twenty times the damping time, now 0.5 s.
        for (int i = 0; i < 600; i++) anim.SetFloat("speed", 0f, 0.5f, 1f / 60f);
        Assert.InRange(anim.GetFloat("speed"), 0f, 0.01f);

        anim.SetFloat("speed", 3f);
        Assert.Equal(3f, anim.GetFloat("speed"));
        world.Step(Rigs.Frame);
    }

    [Fact]
    public void Bones_follow_keyed_and_swinging_curves_resolved_once()
    {
        var world = new World();
        var go = Rigs.Creature();
        var neck = Rigs.Bone(go, "Body/Neck");
        var head = Rigs.Bone(go, "Body/Neck/Head");
        var jaw = Rigs.Bone(go, "Body/Neck/Head/Jaw");
        var neckRest = neck.LocalRotation;
        var clip = new AnimationClip("walk", 1f, loop: true);
        clip.Bone("Body/Neck").Swing(new Vector3(30f, 0f, 0f));              // additive over the 10° rest
        clip.Bone("Head").Rot(0f, 0f, 0f, 0f).Rot(0.5f, 0f, 40f, 0f);         // a plain name, found below; loops back to 0
        // Absolute space replaces the rest position. A quarter through, z is 0.5 + 0.25 × 1 =
        // 0.75; added to the jaw's resting 0.3 it would be 1.05.
        clip.Bone("Jaw").InSpace(CurveSpace.Absolute).Pos(0f, 0f, 0f, 0.5f).Pos(1f, 0f, 0f, 1.5f);
        var c = new AnimatorController();
        c.AddState("Walk", clip);
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;

        // The rename follows the controller's assignment and comes before any step, so a lookup by
        // name during the first step would miss the bone and leave the head unturned.
        head.GameObject.Name = "Renamed"; // bones are bound once, not looked up every frame
        world.StepSeconds(0.25f);
        Rigs.AssertAngle(neckRest * MathX.Euler(30f, 0f, 0f), neck.LocalRotation, 0.5f);
        Rigs.AssertAngle(MathX.Euler(0f, 20f, 0f), head.LocalRotation, 0.5f);
        Assert.Equal(0.75f, jaw.LocalPosition.Z, 2);
        Assert.Equal(new Vector3(0f, 0.2f, 0.8f), head.LocalPosition); // position not animated: left alone

        world.StepSeconds(0.5f); // t = 0.75: swing at its low point, head on its way back
        Rigs.AssertAngle(neckRest * MathX.Euler(-30f, 0f, 0f), neck.LocalRotation, 0.5f);
        Rigs.AssertAngle(MathX.Euler(0f, 20f, 0f), head.LocalRotation, 0.5f);
    }

    /// <summary>
    /// The two clips hold the tail at -40° and 40°, so an even blend must give no turn at all,
    /// which neither pose alone could.
    /// </summary>
    [Fact]
    public void Crossfade_blends_the_two_states_poses()
    {
        var world = new World();
        var go = Rigs.Creature();
        var tail = Rigs.Bone(go, "Body/Tail1");
        var left = new AnimationClip("left", 1f, true);
        left.Bone("Body/Tail1").InSpace(CurveSpace.Absolute).Rot(0f, 0f, -40f, 0f);
        var right = new AnimationClip("right", 1f, true);
        right.Bone("Body/Tail1").InSpace(CurveSpace.Absolute).Rot(0f, 0f, 40f, 0f);
        var c = new AnimatorController();
        c.AddState("Left", left);
        c.AddState("Right", right);
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;
        world.StepSeconds(0.2f);
        Rigs.AssertAngle(MathX.Euler(0f, -40f, 0f), tail.LocalRotation);

        anim.CrossFade("Right", 1f);
        world.StepSeconds(0.5f);
        Assert.True(anim.IsInTransition);
        // The tail turns 80° over 60 frames, about 1.33° a frame, so the 1.5° tolerance allows the
        // blend to be one frame off.
        Rigs.AssertAngle(Quaternion.Identity, tail.LocalRotation, 1.5f);
        world.StepSeconds(0.6f);
        Assert.False(anim.IsInTransition);
        Rigs.AssertAngle(MathX.Euler(0f, 40f, 0f), tail.LocalRotation);
    }

    /// <summary>
    /// Repeats three mistakes over five frames: an unknown trigger, an unknown state and a curve
    /// for a bone the creature lacks. Each must leave one log line and must not disturb the playing
    /// state.
    /// </summary>
    [Fact]
    public void Unknown_names_and_missing_bones_are_logged_once_and_ignored()
    {
        var world = new World();
        var lines = new List<string>();
        // The log event is static and may be raised from other threads, so the list is locked here
        // and in Count. Count also asks for the creature's name, which keeps messages about other
        // objects out.
        Action<LogLevel, string> onLog = (_, m) => { lock (lines) lines.Add(m); };
        Log.Written += onLog;
        try
        {
            var go = Rigs.Creature("Lonely");
            var clip = new AnimationClip("walk", 1f, true);
            clip.Bone("Body/Wing").Rot(0f, 10f, 0f, 0f);
            var c = new AnimatorController();
            c.AddState("Walk", clip);
            var anim = go.AddComponent<Animator>();
            anim.Controller = c;
            for (int i = 0; i < 5; i++)
            {
                anim.SetTrigger("Idle3");
                anim.Play("Nowhere");
                world.Step(Rigs.Frame);
            }
            Assert.True(anim.CurrentState.IsName("Walk"));
            int Count(string s) { lock (lines) return lines.FindAll(l => l.Contains(s) && l.Contains("Lonely")).Count; }
            Assert.Equal(1, Count("Idle3"));
            Assert.Equal(1, Count("Nowhere"));
            Assert.Equal(1, Count("Body/Wing"));

            // An animator without a controller has to accept these calls and a step without
            // throwing.
            var bare = Rigs.Creature("Bare").AddComponent<Animator>();
            bare.SetTrigger("Move1");
            bare.Rebind();
            world.Step(Rigs.Frame);
        }
        finally { Log.Written -= onLog; }
    }

    /// <summary>A state whose speed follows a float parameter: it plays at its own speed times the value, and stands at 0.</summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(0f, 0f)]
    public void A_state_with_a_speed_parameter_plays_at_its_speed_times_the_value(float pace, float passesPerSecond)
    {
        var world = new World();
        var go = Rigs.Creature();
        var clip = new AnimationClip("Walk", 2f, loop: true);
        clip.Bone("Body/Neck/Head/Jaw").Rot(0f, 0f, 0f, 0f).Rot(1f, 20f, 0f, 0f);
        var c = new AnimatorController();
        c.AddFloat("pace");
        var walk = c.AddState("Walk", clip, speed: 1f);
        walk.SpeedParameter = "pace";
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        a.SetFloat("pace", pace);
        // The zero step lets the animator run once before the start is read, so the result is a
        // difference over exactly one second. The clip lasts 2 s: pace 1 gives 0.5 of a pass, pace
        // 2 a whole one and pace 0 none.
        world.Step(0f);
        double start = a.CurrentState.NormalizedTime;
        world.StepSeconds(1f);
        Assert.Equal(passesPerSecond, a.CurrentState.NormalizedTime - start, 2);
        // The state's own speed is 1, so the reported speed equals the parameter.
        Assert.Equal(pace, a.CurrentState.Speed, 3);
    }
}
