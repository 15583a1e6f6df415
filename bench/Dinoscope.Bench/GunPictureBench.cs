using BenchmarkDotNet.Attributes;
using Dinoscope.Engine.Core;
using Dinoscope.Game.content;
using Dinoscope.Game.content.guns;

namespace Dinoscope.Bench;

/// <summary>
/// Drawing the guns' side-on pictures for the popups (each model built, read and rasterised at three times
/// the size): one gun of each size class, and all 30 in a row, which is what drawing every picture at launch
/// would cost. Each picture is drawn the first time it is loaded: the gun offer's three when it is built, the
/// gift's one when it opens.
/// </summary>
[MemoryDiagnoser]
public class GunPictureBench
{
    private World _world = null!;

    [Params(0, 5, 18, 22, 29)]
    public int Gun;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.MakeCurrent();
    }

    [Benchmark]
    public int Render() => GunPictures.Render(GunCatalogue.Get(Gun), GunPictures.Width, GunPictures.Height).PixelWidth;
}

/// <summary>Every gun's picture, one after another.</summary>
[MemoryDiagnoser]
public class AllGunPicturesBench
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.MakeCurrent();
    }

    [Benchmark]
    public int RenderAll()
    {
        int width = 0;
        foreach (var gun in GunCatalogue.All) width += GunPictures.Render(gun, GunPictures.Width, GunPictures.Height).PixelWidth;
        return width;
    }
}
