/*
 * Starts the built game as a child process, has it save a frame as a PNG, and judges that picture
 * by its pixels instead of comparing it with a reference image. RunWindowed makes the whole trip:
 * it finds the game, builds the command line, waits for a turn among the window processes, checks
 * the exit code and passes the screenshot to DecodePng. The tests then measure the returned bytes,
 * four per pixel with rows from the top. FirstSceneWindowTests goes through the same RunWindowed
 * and DistinctColours.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Xunit.Abstractions;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// Opens the real window under a virtual display, lets the game run, and checks that the saved frame is
/// really drawn. Without a display or Xvfb these show as skipped (see <see cref="WindowFactAttribute"/>).
/// </summary>
public class WindowSmokeTests(ITestOutputHelper output)
{
    [WindowFact("window: the showcase draws sky, terrain, trees and the HUD")]
    public void TheShowcaseDrawsSkyTerrainTreesAndHud()
    {
        var (png, w, h) = RunWindowed(120, showcase: true);
        // The regions measured below are fixed pixel coordinates, so they mean sky, ground and
        // title only at this size.
        Assert.Equal((1280, 720), (w, h));

        int distinct = DistinctColours(png, w, h);
        output.WriteLine($"distinct colours: {distinct}");
        Assert.True(distinct > 200, $"the frame has only {distinct} distinct colours");
        // the sky is at the top, bluish and bright
        var sky = Average(png, w, 300, 700, 10, 40);
        Assert.True(sky.B > sky.R && sky.B > 150, $"no sky at the top: {sky}");
        // the lower middle is lit ground: greens and sands, not black
        var ground = Average(png, w, 500, 900, 560, 640);
        Assert.True(ground.G > 60 && ground.G >= ground.B, $"no ground in the lower part: {ground}");
        // the HUD title text sits at the top left: bright pixels over the sky there
        Assert.True(CountBright(png, w, 24, 400, 20, 60) > 40, "no HUD text at the top left");
    }

    [Theory]
    [InlineData(false, false, null, true)]
    [InlineData(false, false, "0", true)]
    [InlineData(false, false, "1", false)] // CI: runs, and fails saying what is missing
    [InlineData(true, false, null, false)]
    [InlineData(false, true, null, false)]
    public void A_window_test_is_skipped_only_without_any_display_and_never_when_required(bool xvfb, bool display, string? require, bool skipped)
    {
        string? reason = WindowFactAttribute.SkipReason(xvfb, display, require);
        // A null reason means the window test runs; any text means it is skipped.
        Assert.Equal(skipped, reason != null);
        if (skipped) Assert.Contains("install Xvfb", reason);
    }

    internal (byte[] Rgba, int W, int H) RunWindowed(int frames, bool showcase)
    {
        bool xvfb = WindowFactAttribute.HasXvfbRun;
        // only reached without either when a window is required (CI): say what is missing
        if (!xvfb && !WindowFactAttribute.HasDisplay) Assert.Fail(WindowFactAttribute.InstallHint);
        string game = FindGame();
        // A new folder for each run keeps the screenshots and saved data of runs side by side
        // apart.
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "frame.png");
            var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (xvfb)
            {
                psi.FileName = "xvfb-run";
                foreach (var a in WindowProcess.XvfbRunArgs("1280x720")) psi.ArgumentList.Add(a);
                psi.ArgumentList.Add("dotnet");
            }
            else psi.FileName = "dotnet";
            foreach (var a in new[] { game, "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            if (showcase) psi.ArgumentList.Add("--demo");
            // The child inherits the test runner's environment, so this replaces whatever value
            // the runner was started with.
            psi.Environment["DINOSCOPE_SHOWCASE"] = "0";
            // Taken before the process starts, so time spent queueing does not count towards the
            // 180 s. Disposal goes in reverse order, so the place is given back only after the
            // process object is disposed.
            using var turn = WindowProcess.Turn();
            using var p = Process.Start(psi)!;
            // Both reads start before the wait: a child that fills an unread pipe would block and
            // never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(180_000))
            {
                // Under xvfb-run the game is a descendant of the started process, so killing that
                // process alone could leave the game running.
                p.Kill(entireProcessTree: true);
                Assert.Fail("the game did not stop within 180 s");
            }
            // Written before the checks, so a failing run still shows the game's output in the
            // test log.
            output.WriteLine(stdout.Result);
            output.WriteLine(stderr.Result);
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
            Assert.True(File.Exists(shot), "no screenshot was written");
            return DecodePng(File.ReadAllBytes(shot));
        }
        finally
        {
            // Reached after a failed check too; an IOException here is swallowed so that it cannot
            // hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The game's build sits next to this test assembly (the test project references it).</summary>
    private static string FindGame()
    {
        string here = Path.Combine(AppContext.BaseDirectory, "Dinoscope.dll");
        Assert.True(File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Dinoscope.runtimeconfig.json")),
            $"the game's build was not found next to the tests in {AppContext.BaseDirectory}");
        return here;
    }

    // ---- reading the picture back ----

    internal static int DistinctColours(byte[] rgba, int w, int h)
    {
        // Takes every third pixel of every third row, 427 x 240 samples at 1280x720, so the count
        // is a lower bound. Red, green and blue are packed into one int as the key, and alpha is
        // left out.
        var set = new HashSet<int>();
        for (int y = 0; y < h; y += 3)
            for (int x = 0; x < w; x += 3)
            {
                int i = (y * w + x) * 4;
                set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            }
        return set.Count;
    }

    /// <summary>
    /// The mean of each channel, rounded down, over x0 to x1 - 1 and y0 to y1 - 1. The region must
    /// hold at least one pixel, or the division by n fails, and must lie inside the picture.
    /// </summary>
    private static (int R, int G, int B) Average(byte[] rgba, int w, int x0, int x1, int y0, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * w + x) * 4;
                r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2]; n++;
            }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>
    /// Counts pixels with all three channels at 236 or more, so a strongly blue sky does not pass
    /// for white text. The upper bounds are exclusive, as in Average.
    /// </summary>
    private static int CountBright(byte[] rgba, int w, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * w + x) * 4;
                if (rgba[i] > 235 && rgba[i + 1] > 235 && rgba[i + 2] > 235) n++;
            }
        return n;
    }

    /// <summary>A small PNG reader: 8-bit RGB or RGBA, not interlaced; rows from the top.</summary>
    internal static (byte[] Rgba, int W, int H) DecodePng(byte[] file)
    {
        Assert.True(file.Length > 8 && file[1] == 'P' && file[2] == 'N' && file[3] == 'G', "not a PNG");
        int pos = 8, w = 0, h = 0, colorType = 0;
        // The IDAT chunks are consecutive pieces of one zlib stream, so they are joined here
        // before anything is decompressed.
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            // A chunk is a big-endian length, a four-letter type, the data and a four-byte CRC.
            // IHDR at 8 has its 13 bytes of data at 16, so the next chunk starts at 16 + 13 + 4 =
            // 33.
            int len = file[pos] << 24 | file[pos + 1] << 16 | file[pos + 2] << 8 | file[pos + 3];
            string type = Encoding.ASCII.GetString(file, pos + 4, 4);
            int data = pos + 8;
            if (type == "IHDR")
            {
                w = file[data] << 24 | file[data + 1] << 16 | file[data + 2] << 8 | file[data + 3];
                h = file[data + 4] << 24 | file[data + 5] << 16 | file[data + 6] << 8 | file[data + 7];
                // Bit depth must be 8, and the interlace byte checked below must be 0, since the
                // row loop assumes whole bytes and rows in order.
                Assert.Equal(8, file[data + 8]);
                colorType = file[data + 9];
                Assert.Equal(0, file[data + 12]);
            }
            else if (type == "IDAT") idat.Write(file, data, len);
            else if (type == "IEND") break;
            pos = data + len + 4;
        }
        int bpp = colorType switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"colour type {colorType}") };
        // Writing left the position at the end; without the rewind the decompressor would find no
        // data.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] src = raw.ToArray();
        int stride = w * bpp;
        var cur = new byte[stride];
        // Stays all zero for the first row, which is how PNG defines the row above it.
        var prev = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each row is one filter byte followed by stride bytes: an RGBA row 1280 wide takes
            // 5121.
            int f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left, each from the same channel. The left value must
                // already be unfiltered, so bytes are restored in ascending order.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int add = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {f}"),
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                rgba[o] = cur[x * bpp]; rgba[o + 1] = cur[x * bpp + 1]; rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return (rgba, w, h);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/// <summary>The game's own first scene in the real window; a class of its own, so it runs beside the showcase.</summary>
public class FirstSceneWindowTests(ITestOutputHelper output)
{
    [WindowFact("window: the game opens and draws its first scene")]
    public void TheGameOpensItsWindowAndDrawsItsFirstScene()
    {
        var (png, w, h) = new WindowSmokeTests(output).RunWindowed(120, showcase: false);
        Assert.Equal((1280, 720), (w, h));
        int distinct = WindowSmokeTests.DistinctColours(png, w, h);
        // Asks only for a second colour, so the check does not depend on what the scene shows.
        Assert.True(distinct > 1, $"the first frame is one flat colour");
    }
}
