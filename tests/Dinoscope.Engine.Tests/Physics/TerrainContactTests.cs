using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Tests.Core;

namespace Dinoscope.Engine.Tests.Physics;

/// <summary>A sphere near a lone spike of a flat terrain: only the cells around the spike reach up to it.</summary>
public class TerrainSphereTests
{
    // spike of height 3 at sample (5, 5); a sphere of radius 0.5 straight above it, its lowest point
    // `gap` above the spike's tip, asked with a margin of 0.2
    [Theory]
    [InlineData(-0.3f, true)]
    [InlineData(0.0f, true)]
    [InlineData(0.15f, true)]
    [InlineData(0.199f, true)]
    [InlineData(0.205f, false)]
    [InlineData(0.5f, false)]
    public void Contact_with_a_spike_is_found_exactly_within_the_margin(float gap, bool expected)
    {
        var world = new World();
        var terrain = Fixture.Terrain(11, (x, z) => x == 5 && z == 5 ? 3f : 0f);
        var centre = new Vector3(5f, 3f + gap + 0.5f, 5f);
        bool found = terrain.SphereContact(centre, 0.5f, 0.2f, out float depth, out var normal, out var point);
        Assert.Equal(expected, found);
        if (!found) return;
        Assert.Equal(-gap, depth, 3);
        Near.Equal(new Vector3(5f, 3f, 5f), point, 1e-3f);
        Assert.True(normal.Y > 0.99f, $"normal {normal} points up off the tip");
    }
}
