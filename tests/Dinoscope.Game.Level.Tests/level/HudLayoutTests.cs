/*
 * Puts the HUD into one state after another, through taps or direct calls, steps the game so the
 * change takes hold, then measures named parts with Rects and passes the rectangles to the assert
 * helpers. Layout is checked at several window sizes and across a live resize, and the opening
 * black screen is sampled frame by frame. Rectangles are measured once, so they must be taken
 * after the step and before the next change of state. The window size is static state on Screen:
 * ScreenSize sets it and puts it back, and the shared xUnit collection keeps these tests from
 * running in parallel with others that belong to it.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.level;

/// <summary>The HUD's screens laid out at the window sizes players use: nothing important overlaps or leaves the screen.</summary>
[Collection("World")]
public sealed class HudLayoutTests
{
    /// <summary>
    /// Width to height runs from 1.33 (800x600) through 1.78 to 2.37 (2560x1080), so a layout tuned
    /// to one shape of window fails at another.
    /// </summary>
    public static TheoryData<int, int> Resolutions => new() { { 800, 600 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    /// <summary>
    /// One fixture passes through all the states in turn. Each popup or page is closed before the
    /// next one opens, so a step added here must also leave the HUD as the following step expects
    /// it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Resolutions))]
    public void Every_screen_keeps_its_parts_apart_and_on_screen(int width, int height)
    {
        using var f = new LevelFixture(2);
        // Set before play starts, so the HUD is measured at this size. Using declarations are
        // disposed in reverse order, which restores the old size before the fixture goes away.
        using var screen = new ScreenSize(width, height);
        f.StartPlaying();
        var ui = f.Ui;
        var controls = ui.Allcontrols!.Transform;
        // The lens button and the infrared help are switched on together so that the overlap check
        // covers them along with the other controls.
        ui.Xraylensbutton!.GameObject.SetActive(true);
        ui.Useinfraredhelp!.SetActive(true);

        var hud = Rects(controls, "Infopanel", "Timerpanel", "Pausebutton", "Joystick", "Firebutton", "Zoombutton",
            "Crouchbutton", "Jumpbutton", "Xraylensbutton", "Useinfraredhelp");
        AssertOnScreen(hud);
        AssertApart(hud);
        ui.Useinfraredhelp.SetActive(false);

        // with the scope up the lens is round, fits the height and stays off the controls
        f.Tap(nameof(UIcontrol.CheckZoomstatus));
        f.Game.StepSeconds(1); // the rifle comes up to the eye, then the scope shows
        var scope = ui.Sniperscope!.RectTransform.ScreenRect;
        Assert.True(ui.Sniperscope.GameObject.ActiveInHierarchy);
        // A tolerance of one pixel on a square image. The radius below is taken from the width
        // alone, so it holds only if the height matches.
        Assert.Equal(scope.Width, scope.Height, 1f);
        // LensRadius is a fraction of the image's width, which makes this the lens radius in
        // pixels. At 800x600 it must lie between 180 and 300; 300 would make the lens as tall as
        // the window.
        float lens = scope.Width * HudArt.LensRadius;
        Assert.InRange(lens, height * 0.3f, height * 0.5f);
        // Measures from the lens centre to the button's rectangle instead of overlapping two
        // rectangles, so a button may lie over a corner of the square image as long as it clears
        // the round lens.
        foreach (var (name, rect) in Rects(controls, "Firebutton", "Crouchbutton", "Zoombutton", "Jumpbutton", "Joystick"))
            Assert.True(ScopeFit.Distance(scope.Center, rect) > lens, $"the scope's lens reaches {name} at {width}x{height}");
        f.Tap(nameof(UIcontrol.CheckZoomstatus));
        // Time for the rifle to come back down before the hip view is measured.
        f.Game.StepSeconds(1.5);

        // at the hip each rifle's eyepiece is in view of neither the fire nor the crouch button
        var camera = f.Player.Weaponcamera!.GetComponent<Camera>()!;
        // Counts the rifles that were really checked. Without it the loop would pass even if no
        // scope were found.
        int scoped = 0;
        foreach (var gun in f.Player.Allguns)
        {
            var eyepiece = EyepieceOnScreen(gun!, camera);
            if (eyepiece is not UIRect eye) continue;
            scoped++;
            foreach (var (name, rect) in Rects(controls, "Firebutton", "Crouchbutton"))
                Assert.False(eye.Overlaps(rect), $"{gun!.Name}'s eyepiece {eye} sits under {name} {rect} at {width}x{height}");
        }
        Assert.True(scoped > 0, "no carried rifle has a scope to check");

        ui.Showlevelobjectivepopup();
        f.Game.StepSeconds(1);
        var mission = Rects(ui.Leveltargetpopup!.Transform.Find("Panel")!, "Title", "Leveltypeimg", "Levelobjectivetext",
            "Targetslabel", "Nooftargettext", "Closebutton");
        AssertPanel(ui.Leveltargetpopup, mission);
        f.Tap(nameof(UIcontrol.CloseLevelobjectivepopup));

        f.Tap(nameof(UIcontrol.Showpauseset));
        var pause = Rects(ui.Pauseset!.Transform.Find("Panel")!, "Title", "Sensitivitylabel", "Sensitivityslider", "Resumebutton", "Homebutton");
        AssertPanel(ui.Pauseset, pause);
        f.Tap(nameof(UIcontrol.Hidepauseset));

        ui.ShowResuemPage();
        f.Game.Step();
        var panel = ui.Resumepageset!.Transform.Find("Panel")!;
        // First throws if no variant is active. Ring and Caption are then looked up under the
        // active variant, so the one on show is measured.
        var variant = ui.Resumessets.First(v => v!.ActiveSelf)!.Transform;
        var page = Rects(panel, "Resumetyptext", "Watchvideobutton").Concat(Rects(variant, "Ring", "Caption")).ToList();
        AssertPanel(ui.Resumepageset, page);
        ui.HideResumepage();

        ui.ShowLevelComplete();
        f.Game.StepSeconds(1); // the panel pops in
        Assert.True(ui.Levelcompleteset!.ActiveSelf);
        var outcome = Rects(ui.Levelcompleteset.Transform.Find("Panel")!, "Levelstatstext", "Levelcaptiontext",
            "KILLSlabel", "Totalkills", "HEADSHOTSlabel", "Totalheadshots", "TIME LEFTlabel", "Totaltime",
            "REWARDlabel", "Totalreward", "COINSlabel", "Totalcoinstext", "Coinicon", "Nextbutton", "Loadingtext");
        AssertPanel(ui.Levelcompleteset, outcome);
    }

    [Fact]
    public void A_window_resized_with_the_scope_up_refits_the_lens()
    {
        using var f = new LevelFixture(2);
        using var screen = new ScreenSize(800, 600);
        f.StartPlaying();
        f.Tap(nameof(UIcontrol.CheckZoomstatus));
        f.Game.StepSeconds(1);
        var scope = f.Ui.Sniperscope!;
        Assert.True(scope.GameObject.ActiveInHierarchy);

        // the taller screen's lens would not fit a wide one
        Screen.Width = 1280;
        Screen.Height = 720;
        // A single step is all the HUD gets to notice the new size and refit. At 1280x720 the
        // radius must then lie between 216 and 360 pixels.
        f.Game.Step();
        var rect = scope.RectTransform.ScreenRect;
        float lens = rect.Width * HudArt.LensRadius;
        Assert.InRange(lens, 720 * 0.3f, 720 * 0.5f);
        foreach (var (name, r) in Rects(f.Ui.Allcontrols!.Transform, "Firebutton", "Crouchbutton", "Zoombutton"))
            Assert.True(ScopeFit.Distance(rect.Center, r) > lens, $"the lens reaches {name} after the resize");
    }

    [Fact]
    public void The_start_black_screen_fades_in_covers_the_camera_switch_and_fades_out()
    {
        using var f = new LevelFixture(2);
        var black = f.Ui.Blackscreen!;
        var image = black.GetComponent<Image>()!;
        // Just before the fade is due the black screen must still be off; sampling starts from
        // here.
        f.Game.StepSeconds(3.45);
        Assert.False(black.ActiveSelf);

        var alphas = new List<float>();
        // Stays at -1 if the intro screen is never seen inactive while the black one is up, and
        // the comparison with 1 below then fails.
        float atSwitch = -1f;
        double end = f.Game.World.Clock.Time + 4;
        while (f.Game.World.Clock.Time < end)
        {
            f.Game.Step();
            // Inactive means two things: before the first sample the fade has not begun, so keep
            // waiting; after it the fade is over, so stop.
            if (!black.ActiveSelf)
            {
                if (alphas.Count > 0) break;
                continue;
            }
            alphas.Add(image.Alpha);
            if (atSwitch < 0f && f.Ui.Introscreen!.ActiveSelf == false) atSwitch = image.Alpha;
        }

        // Also catches a black screen that is still up when the four seconds run out.
        Assert.False(black.ActiveSelf);
        Assert.True(alphas.Count > 30, $"shown for {alphas.Count} frames");
        Assert.True(alphas[0] < 0.1f, $"starts at {alphas[0]}");
        Assert.True(alphas[^1] < 0.1f, $"ends at {alphas[^1]}");
        Assert.Equal(1f, alphas.Max());
        // fully black while the player's cameras take over
        Assert.Equal(1f, atSwitch);
        // Limits the change per frame. Rising from under 0.1 to 1 in steps below 0.08 takes at
        // least 12 frames, so a sudden cut to black fails.
        for (int i = 1; i < alphas.Count; i++)
            Assert.True(MathF.Abs(alphas[i] - alphas[i - 1]) < 0.08f, $"alpha jumps from {alphas[i - 1]} to {alphas[i]}");
    }

    // ---- helpers ----

    private static List<(string Name, UIRect Rect)> Rects(Transform parent, params string[] names) =>
        names.Select(n => (n, RectTransform.Of((parent.FindDeep(n) ?? throw new InvalidOperationException($"no {n} under {parent.GameObject.Name}")).GameObject).ScreenRect)).ToList();

    /// <summary>
    /// Edges may touch the border. Screen is read at the time of the call, so the size under test
    /// must still be set.
    /// </summary>
    private static void AssertOnScreen(List<(string Name, UIRect Rect)> rects)
    {
        var screen = new UIRect(0f, 0f, Screen.Width, Screen.Height);
        foreach (var (name, r) in rects)
            Assert.True(r.XMin >= 0f && r.YMin >= 0f && r.XMax <= screen.XMax && r.YMax <= screen.YMax,
                $"{name} {r} leaves the {Screen.Width}x{Screen.Height} screen");
    }

    /// <summary>
    /// Compares each pair once, since j starts after i; the ten HUD parts give 45 pairs.
    /// </summary>
    private static void AssertApart(List<(string Name, UIRect Rect)> rects)
    {
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Rect.Overlaps(rects[j].Rect),
                    $"{rects[i].Name} {rects[i].Rect} overlaps {rects[j].Name} {rects[j].Rect} at {Screen.Width}x{Screen.Height}");
    }

    /// <summary>The panel is on screen, its parts are inside it and apart from each other.</summary>
    private static void AssertPanel(GameObject overlay, List<(string Name, UIRect Rect)> parts)
    {
        var panel = RectTransform.Of(overlay.Transform.Find("Panel")!.GameObject).ScreenRect;
        // Checking the panel alone is enough for the screen: the loop below keeps the parts inside
        // the panel.
        AssertOnScreen(new() { (overlay.Name, panel) });
        foreach (var (name, r) in parts)
            Assert.True(r.XMin >= panel.XMin && r.YMin >= panel.YMin && r.XMax <= panel.XMax && r.YMax <= panel.YMax,
                $"{name} {r} sticks out of {overlay.Name}'s panel {panel}");
        AssertApart(parts);
    }

    /// <summary>Screen bounds of the rear end of a gun's scope (the eyepiece bell), or null for a gun without a scope.</summary>
    private static UIRect? EyepieceOnScreen(GameObject gun, Camera camera)
    {
        var scope = gun.Transform.FindDeep("Scope")?.GameObject.GetComponent<MeshRenderer>();
        if (scope?.Mesh == null) return null;
        var positions = scope.Mesh.Positions;
        // The lowest Z in the mesh's own space is the rear end. With a rear of -0.2, vertices up
        // to -0.15 count towards the bounds.
        float rear = positions.Min(p => p.Z);
        // Starts inside out, so the first vertex sets both corners. The rearmost vertex passes the
        // filter by definition, so the bounds are always filled.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in positions)
        {
            if (p.Z > rear + 0.05f) continue; // the glass and the bell out to its widest; the tube starts behind it
            var s = camera.WorldToScreenPoint(scope.Transform.TransformPoint(p));
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return UIRect.FromMinMax(min, max);
    }

    private sealed class ScreenSize : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so these hold the size from before
        /// the change.
        /// </summary>
        private readonly int _w = Screen.Width, _h = Screen.Height;

        public ScreenSize(int width, int height)
        {
            Screen.Width = width;
            Screen.Height = height;
        }

        /// <summary>
        /// Runs when the test leaves its scope, even through a failed assertion, so the size does
        /// not leak into later tests.
        /// </summary>
        public void Dispose()
        {
            Screen.Width = _w;
            Screen.Height = _h;
        }
    }
}
