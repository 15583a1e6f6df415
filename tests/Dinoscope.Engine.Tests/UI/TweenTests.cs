/*
 * Covers tweens from start to end: easing shapes, delays, completion callbacks, replacement,
 * stopping, paused time and per-frame allocations. A test starts tweens on an object, advances a
 * World or UiWorld by fixed frames, and then reads the object's transform or alpha. Tweens move
 * only while the world is stepped, so checks made straight after a call see just its immediate
 * effect.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Tests.Core;
using Dinoscope.Engine.UI;

namespace Dinoscope.Engine.Tests.UI;

/// <summary>Counts the operation a tween calls when it ends.</summary>
internal sealed class Popup : Behaviour
{
    public int Closed;
    /// <summary>
    /// Reached through its name by the tween's OnComplete, so the test can count how often a bound
    /// operation runs.
    /// </summary>
    public void Popupclosed() => Closed++;
}

public sealed class TweenTests
{
    /// <summary>
    /// Frame length in seconds, so 0.5 s takes 30 frames.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The halfway values follow from the curves: EaseOutQuad gives 1 - 0.5 x 0.5 = 0.75,
    /// EaseInQuad 0.5 x 0.5 = 0.25 and EaseOutExpo 1 - 2^-5 = 0.96875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.EaseOutQuad, 0.75f)]
    [InlineData(Ease.EaseInOutQuad, 0.5f)]
    [InlineData(Ease.EaseInQuad, 0.25f)]
    [InlineData(Ease.EaseOutBack, 1.0877f)]   // overshoots before settling
    [InlineData(Ease.Spring, 1.0510f)]        // overshoots too
    [InlineData(Ease.EaseOutBounce, 0.7656f)]
    [InlineData(Ease.EaseOutExpo, 0.96875f)]
    public void Every_easing_lands_exactly_on_the_end_value_and_has_its_shape_halfway(Ease ease, float halfway)
    {
        var world = new World();
        var go = new GameObject("Btn");
        go.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        Tween.ScaleTo(go, new Vector3(2f, 4f, 1f), 1f, ease: ease);
        world.StepFor(0.5f, Dt);
        Assert.Equal(halfway, Easing.Evaluate(ease, 0.5f), 3);
        // X runs from 0 to 2, so it stands at twice the eased value; EaseOutBack is then at about
        // 2.175, beyond its target.
        Assert.Equal(2f * halfway, go.Transform.LocalScale.X, 2);
        world.StepFor(0.6f, Dt);
        // At 1.1 s the tween is over. The comparison has no tolerance, so the last frame must
        // leave the exact end value, even for curves that overshoot.
        Assert.Equal(new Vector3(2f, 4f, 1f), go.Transform.LocalScale);
        Assert.False(Tween.IsTweening(go));
    }

    /// <summary>
    /// Letter case and hyphens do not matter when a name is matched.
    /// </summary>
    [Theory]
    [InlineData("linear", Ease.Linear)]
    [InlineData("spring", Ease.Spring)]
    [InlineData("easeoutback", Ease.EaseOutBack)]
    [InlineData("easeOutBounce", Ease.EaseOutBounce)]
    [InlineData("EaseInOutQuad", Ease.EaseInOutQuad)]
    [InlineData("ease-out-quad", Ease.EaseOutQuad)]
    public void Easing_names_are_read_as_the_game_writes_them(string name, Ease expected)
    {
        Assert.True(Easing.TryParse(name, out var e));
        Assert.Equal(expected, e);
    }

    [Fact]
    public void Unknown_easing_names_are_logged_and_fall_back()
    {
        using var log = new LogCapture();
        // The second argument is what an unknown name yields, and the warning must quote that name
        // so the bad call can be found.
        Assert.Equal(Ease.Linear, Easing.Parse("wobbly", Ease.Linear));
        Assert.True(log.Has(LogLevel.Warning, "wobbly"));
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_end_fires_once_with_the_callbacks()
    {
        var world = new World();
        var go = new GameObject("Btn");
        var popup = go.AddComponent<Popup>();
        int done = 0;
        // Two endings are attached to one tween, a delegate and a bound operation, and both have
        // to run.
        Tween.MoveTo(go, new Vector3(100f, 0f, 0f), 1f, delay: 0.5f, ease: Ease.Linear, onComplete: () => done++)
             .OnComplete(popup, nameof(Popup.Popupclosed));

        world.StepFor(0.45f, Dt);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        world.StepFor(0.55f, Dt); // 1.0 s in: halfway through the movement
        Assert.InRange(go.Transform.LocalPosition.X, 45f, 55f);
        Assert.Equal(0, done);
        // The tween ends at 0.5 + 1 = 1.5 s and the world runs on to 2 s, so a callback repeated
        // in later frames would push the counts above 1.
        world.StepFor(1f, Dt);
        Assert.Equal(new Vector3(100f, 0f, 0f), go.Transform.LocalPosition);
        Assert.Equal(1, done);
        Assert.Equal(1, popup.Closed);
    }

    [Fact]
    public void From_forms_jump_at_once_and_return_to_where_the_object_was()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var panel = UiWorld.Box("PopUp", canvas.Transform, Vector2.Zero, new Vector2(400f, 300f));
        var close = UiWorld.Box("CloseBtn", panel.Transform, new Vector2(180f, 130f), new Vector2(40f, 40f));

        // The current position becomes the destination, and the object jumps to the given one
        // within the call. The delayed ScaleFrom below jumps just as early; otherwise the button
        // would be visible for 2.5 s before its tween began.
        Tween.MoveFrom(panel.GameObject, new Vector2(0f, 1000f), 0.4f, ease: Ease.Spring);
        Tween.ScaleFrom(close.GameObject, new Vector3(0f, 0f, 1f), 0.5f, delay: 2.5f, ease: Easing.Parse("spring"));
        Assert.Equal(new Vector2(0f, 1000f), panel.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector3(0f, 0f, 1f), close.Transform.LocalScale); // the close button shows up late

        ui.Step(30); // 0.5 s
        Assert.Equal(Vector2.Zero, panel.RectTransform.AnchoredPosition);
        Assert.Equal(Vector2.Zero, close.RectTransform.ScreenSize);
        // Together 190 frames make about 3.17 s, past the delay of 2.5 s plus the 0.5 s duration.
        ui.Step(160); // past 3 s
        Assert.Equal(Vector3.One, close.Transform.LocalScale);
        Assert.False(Tween.IsTweening(close.GameObject));
    }

    [Fact]
    public void Stop_leaves_the_object_where_it_is_and_skips_the_end()
    {
        var world = new World();
        var go = new GameObject("Btn");
        var child = new GameObject("Child", go.Transform);
        bool ended = false;
        Tween.ScaleTo(go, new Vector3(3f, 3f, 3f), 1f, ease: Ease.Linear, onComplete: () => ended = true);
        Tween.MoveTo(child, new Vector3(5f, 0f, 0f), 1f);
        world.StepFor(0.5f, Dt);
        Tween.Stop(go);
        // Read after Stop, so the later comparison shows both that the scale did not jump to its
        // end value and that it no longer moves.
        Vector3 held = go.Transform.LocalScale;
        Assert.True(Tween.IsTweening(child)); // only the object's own tweens stop
        world.StepFor(1f, Dt);
        Assert.Equal(held, go.Transform.LocalScale);
        Assert.False(ended);
        Assert.Equal(new Vector3(5f, 0f, 0f), child.Transform.LocalPosition);
    }

    [Fact]
    public void A_new_tween_of_a_kind_replaces_the_running_one()
    {
        var world = new World();
        var go = new GameObject("Btn");
        Tween.ScaleTo(go, new Vector3(10f, 10f, 10f), 1f);
        world.StepFor(0.2f, Dt);
        // Had the first tween survived, it would finish after this one and leave the scale at 10.
        Tween.ScaleTo(go, Vector3.One, 0.2f);
        Tween.MoveTo(go, new Vector3(1f, 2f, 3f), 0.2f); // another kind runs alongside
        world.StepFor(2f, Dt);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.LocalPosition);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var pausePanel = UiWorld.Box("Pauseset", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        var menuAd = UiWorld.Box("MenuAdImg", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        var label = UIFactory.CreateText("Caption", menuAd.Transform, "Play!");
        menuAd.Alpha = 0f;
        label.Alpha = 0.2f;

        ui.World.Clock.TimeScale = 0f;
        Tween.MoveTo(pausePanel.GameObject, new Vector2(0f, 300f), 0.5f);
        Tween.FadeTo(menuAd.GameObject, 1f, 1f, ignoreTimeScale: true);
        // 90 frames are 1.5 s of real time, enough for the 1 s fade, while scaled time has not
        // advanced at all.
        ui.Step(90);
        Assert.Equal(Vector2.Zero, pausePanel.RectTransform.AnchoredPosition);
        Assert.Equal(1f, menuAd.Alpha);
        // The label's own alpha goes from 0.2 to the same end value as its parent's.
        Assert.Equal(1f, label.Alpha); // children fade with their parent

        ui.World.Clock.TimeScale = 1f;
        // The frozen move was held, not dropped: 40 frames, about 0.67 s, now complete its 0.5 s.
        ui.Step(40);
        Assert.Equal(new Vector2(0f, 300f), pausePanel.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Fading_from_a_value_returns_each_graphic_to_its_own_alpha()
    {
        var world = new World();
        var canvas = UiWorld.Canvas();
        var img = UIFactory.CreateImage("Panel", canvas.Transform);
        var text = UIFactory.CreateText("Desc", img.Transform, "Rate us");
        text.Alpha = 0.5f;
        // Each graphic's alpha at this moment is its own end value, 1 for the image and 0.5 for
        // the text, unlike FadeTo, which brings them to one shared value.
        Tween.FadeFrom(img.GameObject, 0f, 0.3f);
        Assert.Equal(0f, img.Alpha);
        Assert.Equal(0f, text.Alpha);
        world.StepFor(0.5f, Dt);
        Assert.Equal(1f, img.Alpha);
        Assert.Equal(0.5f, text.Alpha);
    }

    [Fact]
    public void Destroyed_targets_drop_their_tweens_and_bad_times_are_logged()
    {
        var world = new World();
        using var log = new LogCapture();
        var go = new GameObject("Btn");
        bool ended = false;
        Tween.ScaleTo(go, Vector3.Zero, 1f, onComplete: () => ended = true);
        world.StepFor(0.1f, Dt);
        EngineObject.Destroy(go);
        world.StepFor(2f, Dt);
        Assert.False(ended);
        // Not running the callback is not enough; the system must also let go of the entry, or
        // dead tweens would pile up.
        Assert.Equal(0, world.GetSystem<TweenSystem>().ActiveCount);

        var other = new GameObject("Other");
        // A NaN duration and a negative delay must not reach the timing arithmetic, where NaN
        // would spread into the position. One step then finishes the move.
        Tween.MoveTo(other, new Vector3(1f, 0f, 0f), float.NaN, delay: -2f);
        Assert.True(log.Has(LogLevel.Warning, "bad time"));
        world.Step(Dt);
        Assert.Equal(new Vector3(1f, 0f, 0f), other.Transform.LocalPosition); // treated as instant
    }

    [Fact]
    public void Running_tweens_and_held_fingers_allocate_nothing_per_frame()
    {
        using var ui = new UiWorld();
        var canvas = UiWorld.Canvas();
        var slider = UIFactory.CreateSlider("Slider", canvas.Transform, 0f, 10f);
        slider.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f));
        var pad = UiWorld.Box("Pad", canvas.Transform, new Vector2(-400f, 0f), new Vector2(200f, 200f));
        pad.GameObject.AddComponent<PointerProbe>();
        var spin = UiWorld.Box("Spinner", canvas.Transform, new Vector2(400f, 0f), new Vector2(50f, 50f));
        // Durations of 1000 s keep both tweens running through the whole measurement, so
        // completion work does not enter it.
        Tween.MoveTo(spin.GameObject, new Vector2(400f, 300f), 1000f, ease: Ease.Spring);
        Tween.FadeTo(spin.GameObject, 0f, 1000f, ignoreTimeScale: true);
        ui.Input.FingerDown(0, new Vector2(640f, 360f));
        ui.Input.FingerDown(1, new Vector2(240f, 360f));
        ui.Step(5);

        PointerProbe.Log.Capacity = 10_000; // the probe's own journal is not what is measured
        float x = 500f;
        // These frames run before measuring, so that first-use allocations are already done.
        for (int i = 0; i < 20; i++) { ui.Input.FingerMove(0, new Vector2(x += 3f, 360f)); ui.Step(); }
        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                ui.Input.FingerMove(0, new Vector2(x += 1f, 360f));
                // Shifts by one pixel every other frame, so the second finger keeps moving yet
                // stays on the pad.
                ui.Input.FingerMove(1, new Vector2(240f, 360f + (i % 2)));
                ui.Step();
            }
        });
        // The limit is about 5 bytes a frame, below the size of any object, so even one small
        // allocation per frame would fail.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated over 200 frames");
    }
}
