using BenchmarkDotNet.Attributes;
using Dinoscope.Engine.Core;
using Dinoscope.Game.content;
using Dinoscope.Game.content.guns;

namespace Dinoscope.Bench;

/// <summary>
/// Drawing one gun's side-on picture for the reward popups (the model built, read and rasterised at three
/// times the size). Done once per gun per run, when the gun offer is built at launch.
/// </summary>
[MemoryDiagnoser]
public class GunPictureBench
{
    private World _world = null!;

    [Params(5, 18, 22)]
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
