/*
 * Judges the gift's reveal by counting coloured pixels in screenshots that GiftShots takes in
 * separate processes, one run for a coin prize and one for the gun. Each picture is decoded and
 * fixed rectangles around the middle are searched for the pack's face, the spotlight, dark grey
 * and gold. The rectangles are absolute pixels, so they hold only for a 1280x720 picture with the
 * same popup layout.
 */
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>The free gift's reveal drawn by the real renderer over the real complete screen (see <see cref="GiftShots"/>).</summary>
public class GiftWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// These must follow the popup's own colours. Count matches them with a tolerance of 6, so a
    /// larger change of shade makes the reveal test fail.
    /// </summary>
    private static readonly (int R, int G, int B) Packface = (0x25, 0x33, 0x3F), Spot = (0x56, 0x70, 0x8A);

    [WindowFact("window: the gift's enlarged prize, a coin pile or the gun's picture, over the dimmed others at 1280x720")]
    public void The_reveal_shows_the_enlarged_pack_with_its_prize_in_the_middle()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-gift-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            int[] prizes = { 0, 2 };
            // The results are zipped with the prizes, so both must stay in the same order. The
            // prize is part of the file name, which keeps the pictures apart in the shared folder.
            var runs = WindowProcess.RunSelfAll(GiftShots.Command, 120, "1280x720", prizes.Select(p => new[] { dir, "1280x720", p.ToString() }).ToArray());
            foreach (var (prize, (exit, printed, complaints)) in prizes.Zip(runs))
            {
                output.WriteLine(printed);
                Assert.True(exit == 0, $"prize {prize}: exit code {exit}:\n{printed}\n{complaints}");
                // A run can exit with 0 and still have logged an error, so the output is searched
                // too.
                Assert.DoesNotContain("[error]", printed + complaints);
                var (png, w, h) = WindowSmokeTests.DecodePng(File.ReadAllBytes(Path.Combine(dir, GiftShots.FileName(prize, "1280x720"))));
                Assert.Equal((1280, 720), (w, h));

                // the chosen pack, 1.2 times its size, in the middle: its face around the prize
                int face = Count(png, w, 480, 800, 200, 620, Packface);
                // Both x ranges from 480 to 800 are centred on 640, the middle of the 1280-pixel
                // width.
                int spot = Count(png, w, 480, 800, 220, 480, Spot);
                int dark = CountGrey(png, w, 500, 780, 320, 400), gold = CountGold(png, w, 520, 760, 280, 420);
                output.WriteLine($"prize {prize}: face {face} px, spotlight {spot} px, dark {dark} px, gold {gold} px");
                Assert.True(face > 25_000, $"prize {prize}: no enlarged pack in the middle");
                Assert.True(spot > 8_000, $"prize {prize}: no lit prize on the pack");
                // Each prize must show its own colours and lack the other's: the gun needs over
                // 1,000 dark pixels and no gold, the coins over 5,000 gold and fewer than 200
                // dark.
                if (prize == 2) Assert.True(dark > 1_000 && gold == 0, "no gun on the pack");
                else Assert.True(gold > 5_000 && dark < 200, "no coins on the pack");
            }
        }
        finally
        {
            // A folder that cannot be deleted is ignored, so that cleaning up does not hide the
            // test's real result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int Count(byte[] rgba, int w, int x0, int x1, int y0, int y1, (int R, int G, int B) c) =>
        Pixels.Count(rgba, w, x0, x1, y0, y1, Pixels.Near(c, 6));

    // warm and bright: the coins' faces
    private static int CountGold(byte[] rgba, int w, int x0, int x1, int y0, int y1) =>
        Pixels.Count(rgba, w, x0, x1, y0, y1, (r, g, b) => r > 200 && g > 130 && b < 120);

    // dark and grey: the gun's metal and scope, not the bluish spotlight and pack nor the coins' rims
    private static int CountGrey(byte[] rgba, int w, int x0, int x1, int y0, int y1) =>
        Pixels.Count(rgba, w, x0, x1, y0, y1, (r, g, b) => r + g + b < 300 && Math.Abs(r - g) < 14 && Math.Abs(g - b) < 14 && Math.Abs(r - b) < 14);
}
