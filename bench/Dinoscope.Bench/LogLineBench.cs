using BenchmarkDotNet.Attributes;
using Dinoscope.Engine.Core;
using Dinoscope.Game.platform;

namespace Dinoscope.Bench;

/// <summary>
/// What cleaning a log line costs: a plain line (nearly all of them) is searched and handed back without a
/// copy; a line carrying a broken image's NULs is rebuilt. And what keeping a 2048×2048 download at its
/// menu-ad box costs, off the main loop.
/// </summary>
[MemoryDiagnoser]
public class LogLineBench
{
    private readonly string _plain = "remote config: menu ad http://127.0.0.1:8000/menu1.png: the image data is incomplete (level 4, 3 tries)";
    private readonly string _broken = "remote config: menu ad http://127.0.0.1:8000/menu1.png: the image does not decode: " + new string('\0', 26);
    private DecodedImage _large = null!;

    [GlobalSetup]
    public void Setup() => _large = new DecodedImage(2048, 2048, new byte[2048 * 2048 * 4]);

    [Benchmark(Baseline = true)]
    public string Plain_line() => Log.Clean(_plain);

    [Benchmark]
    public string Line_with_26_NULs() => Log.Clean(_broken);

    [Benchmark]
    public int Picture_of_2048_squared_fitted_to_the_menu_ad_box()
    {
        var (w, h) = Dinoscope.Game.content.PromoPopups.MenuAdPixels;
        return ImageDecoding.Fit(_large, w, h).Rgba.Length;
    }
}
