/*
 * Lays out the loading screen in code: a canvas with a backdrop and titles, and a stretched node
 * holding the progress track, its bar, the percentage and the hint line. Build runs once and moves
 * nothing itself. It hands the bar, both texts and the hint list to a Loadinganim on that node,
 * which then has the references it needs to change them.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content;

/// <summary>The "Loading" scene: a dark screen with a progress bar, a percentage counter and a hint.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Loadingcanvas", 0);
        canvas.ScreenMatch = ScreenMatchMode.Expand;
        Ui.Backdrop("Background", canvas.Transform, Ui.Night);
        Ui.Label("Title", canvas.Transform, "DINOSCOPE", 72, Ui.Center, new(0, 130), new(900, 110), Ui.Accent, bold: true);
        Ui.Label("Loadingtitle", canvas.Transform, "LOADING", 30, Ui.Center, new(0, 30), new(600, 50), Ui.Muted);

        var screen = Ui.Node("Loadingscreen", canvas.Transform);
        screen.GetComponent<RectTransform>()!.Stretch();
        var track = Ui.Box("Progresstrack", screen.Transform, Ui.Center, new(0, -30), new(640, 18), UIColor.Hex("#2B3642"), Sprite.RoundedRect(9f));
        var bar = Ui.Box("Progressbar", track.Transform, Ui.Center, Vector2.Zero, new(640, 18), Ui.Leaf, Sprite.RoundedRect(9f));
        // The bar is as large as its track and is revealed by its fill, not resized: at a fill of
        // 0.25 the left 160 of its 640 units show.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        var number = Ui.Label("Loadingnumber", screen.Transform, "0%", 30, Ui.Center, new(0, -80), new(300, 50), Ui.Ink, bold: true);
        var hint = Ui.Label("Loadinghint", screen.Transform, "", 24, Ui.Center, new(0, -180), new(900, 80), Ui.Muted);

        var anim = screen.AddComponent<Loadinganim>();
        anim._ProgressBarSlider = bar;
        anim._Loadingnumbertext = number;
        anim._Loadinghinttext = hint;
        anim.Hints = HudBuilder.LoadingHints;
    }
}
