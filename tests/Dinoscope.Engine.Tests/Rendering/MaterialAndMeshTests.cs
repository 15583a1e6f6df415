/*
 * Checks the rendering side without drawing: materials, mesh building, static batching, quality
 * presets, scene settings, trails, motes, terrain and instanced props. Most tests build objects,
 * then read back the data a renderer would consume, such as triangles, bounds, chunks and cells. A
 * bare new World() makes that world the current one, which the objects and RenderSettings that
 * follow belong to, so it has to come first. The quality level and TerrainRenderer.Drawn are
 * static and outlive a world, so the tests that change them put the old value back in a finally
 * block.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Engine.Tests.Rendering;

/// <summary>
/// Covers when a material is shared and when it is copied, how named properties reach the typed
/// ones, and the colour adjustment maths.
/// </summary>
public class MaterialTests
{
    [Fact]
    public void ASharedMaterialChangeShowsOnEveryUserButOwnCopiesStayApart()
    {
        new World();
        var shared = new Material("Rock") { Color = Colors.White };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        var c = new GameObject("c").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared; b.SharedMaterial = shared; c.SharedMaterial = shared;

        // Written through the local variable and read through b, so this passes only if the
        // renderers hold the same object and not a copy taken on assignment.
        shared.Color = Colors.Rgb(1, 0, 0);
        Assert.Equal(Colors.Rgb(1, 0, 0), b.SharedMaterial!.Color);

        // the first use of Material gives c its own copy, which from then on is also its shared one
        var own = c.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, c.Material);
        Assert.Same(own, c.SharedMaterial);
        // Checked in both directions: blue on the copy leaves the shared one red, then green on
        // the shared one reaches a but leaves c blue.
        own.Color = Colors.Rgb(0, 0, 1);
        Assert.Equal(Colors.Rgb(1, 0, 0), shared.Color);
        shared.Color = Colors.Rgb(0, 1, 0);
        Assert.Equal(Colors.Rgb(0, 0, 1), c.SharedMaterial!.Color);
        Assert.Equal(Colors.Rgb(0, 1, 0), a.SharedMaterial!.Color);
    }

    [Fact]
    public void MaterialsCopiesEverySlotOnce()
    {
        new World();
        var m0 = new Material("skin"); var m1 = new Material("eyes");
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        r.SharedMaterials = new Material?[] { m0, m1 };
        // The first read makes the copies. The later read must return the very same array,
        // otherwise each access would create new materials and lose changes made to the earlier
        // ones.
        var mats = r.Materials;
        Assert.Equal(2, mats.Length);
        Assert.NotSame(m0, mats[0]);
        Assert.NotSame(m1, mats[1]);
        Assert.Same(mats, r.Materials);
        // an extra submesh uses the last slot
        Assert.Same(mats[1], r.MaterialForSlot(5));
        // assigning shared materials again goes back to sharing
        r.SharedMaterials = new Material?[] { m0 };
        Assert.Same(m0, r.SharedMaterial);
    }

    [Fact]
    public void NamedPropertiesAndTextureScale()
    {
        var sky = Material.Sky("sky", Colors.White, Colors.Gray, Colors.Black);
        Assert.Equal(Colors.White, sky.GetColor(Material.TintProperty));
        // The version is noted before the write, because a rise in it is the sign that a property
        // changed.
        int v = sky.Version;
        sky.SetColor("_Tint", Colors.Rgb(0.2f, 0.9f, 0.4f));
        Assert.Equal(Colors.Rgb(0.2f, 0.9f, 0.4f), sky.GetColor("_Tint"));
        Assert.True(sky.Version > v);

        var trail = new Material("trail", ShaderKind.Additive);
        // The named property and MainTextureScale are two ways to the same value, so a write
        // through one must show in the other.
        trail.SetTextureScale("_MainTex", new Vector2(37.5f, 1f));
        Assert.Equal(new Vector2(37.5f, 1f), trail.MainTextureScale);
        // a bad value is refused, not stored
        trail.SetTextureScale("_MainTex", new Vector2(float.NaN, 1f));
        Assert.Equal(new Vector2(37.5f, 1f), trail.MainTextureScale);
        // Transparency follows from the shader kind: Additive is transparent, the kind a material
        // gets by default is not.
        Assert.True(trail.IsTransparent);
        Assert.False(new Material("m").IsTransparent);
    }

    [Fact]
    public void ColorAdjustDefaultsLeaveColoursAloneAndLooksChangeThem()
    {
        var ca = new ColorAdjust();
        var c = new Vector3(0.2f, 0.5f, 0.8f);
        Assert.True(Vector3.Distance(c, ca.Apply(c)) < 1e-4f);
        // With no saturation the three channels must come out equal, whatever the input colour
        // was.
        ca.Saturation = 0f;
        Vector3 grey = ca.Apply(c);
        Assert.Equal(grey.X, grey.Y, 4);
        Assert.Equal(grey.Y, grey.Z, 4);
        ca.UseInfraredLook();
        // hot (bright) is warmer than cold (dark)
        Vector3 hot = ca.Apply(new Vector3(0.95f)), cold = ca.Apply(new Vector3(0.05f));
        // Compares red between the two results, then blue against red within the cold one, so the
        // dark input has to lean to blue and not merely be darker.
        Assert.True(hot.X > cold.X && cold.Z > cold.X);
        // a full turn of hue is no change
        Assert.True(Vector3.Distance(c, ColorAdjust.RotateHue(c, 360f)) < 1e-4f);
    }
}

/// <summary>
/// Checks the geometry MeshBuilder emits, and what Mesh, MeshRenderer and StaticBatching make of
/// it. Expected triangle counts and bounds are worked out by hand from the shapes.
/// </summary>
public class MeshBuilderTests
{
    /// <summary>
    /// Each case gives a name, a build step and a point strictly inside the shape, against which
    /// outward is judged. All the shapes are convex, so one such point serves every face; a concave
    /// shape could fail with correct winding. The cylinder and cone stand on the given point, hence
    /// an inside point above it, while the box, capsule and spheres are centred on theirs.
    /// </summary>
    public static IEnumerable<object[]> Shapes()
    {
        yield return new object[] { "box", (Action<MeshBuilder>)(b => b.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 4))), new Vector3(1, 2, 3) };
        yield return new object[] { "cylinder", (Action<MeshBuilder>)(b => b.Cylinder(Vector3.Zero, 1f, 3f, 7)), new Vector3(0, 1.5f, 0) };
        yield return new object[] { "cone", (Action<MeshBuilder>)(b => b.Cone(Vector3.Zero, 1f, 2f, 6)), new Vector3(0, 0.7f, 0) };
        yield return new object[] { "capsule", (Action<MeshBuilder>)(b => b.Capsule(Vector3.Zero, 0.5f, 3f, 8)), Vector3.Zero };
        yield return new object[] { "sphere", (Action<MeshBuilder>)(b => b.Sphere(Vector3.Zero, 2f, 5, 9)), Vector3.Zero };
        yield return new object[] { "icosphere", (Action<MeshBuilder>)(b => b.Icosphere(Vector3.Zero, 1f, 2)), Vector3.Zero };
        // The inside point is about the average of the four corners: x = 3 / 4 = 0.75 and y = 5.5
        // / 4 = 1.375.
        yield return new object[] { "extrusion", (Action<MeshBuilder>)(b => b.Extrude(new[] { new Vector2(0, 0), new Vector2(0, 2), new Vector2(1, 2.5f), new Vector2(2, 1) }, 0.5f)), new Vector3(0.75f, 1.4f, 0) };
        // A scale of -1 on one axis turns the winding round, so the builder has to swap it back
        // for the faces still to point outward.
        yield return new object[] { "mirrored box", (Action<MeshBuilder>)(b => { b.Transform = Matrix4x4.CreateScale(-1, 1, 1); b.Box(Vector3.Zero, Vector3.One); }), Vector3.Zero };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapesFaceOutwardWithMatchingNormals(string name, Action<MeshBuilder> build, Vector3 inside)
    {
        var b = new MeshBuilder();
        build(b);
        var mesh = b.ToMesh(name);
        Assert.True(mesh.TriangleCount > 0, name);
        var p = mesh.Positions; var n = mesh.Normals; var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = p[t[i]], bb = p[t[i + 1]], c = p[t[i + 2]];
            // Normalized so that the dot product with the stored normal is a plain cosine; 0.999
            // allows about 2.6 degrees between them.
            Vector3 face = Vector3.Normalize(Vector3.Cross(bb - a, c - a));
            // clockwise from the front: the cross product points out of the shape
            Assert.True(Vector3.Dot(face, (a + bb + c) / 3f - inside) > 0f, $"{name}: triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0.999f, $"{name}: normal of triangle {i / 3} does not match its winding");
        }
        // flat shading: no vertex shared between triangles
        Assert.Equal(mesh.TriangleCount * 3, mesh.VertexCount);
    }

    [Fact]
    public void GridsFaceUpAndTakeTheirHeights()
    {
        var b = new MeshBuilder();
        // 5 x 5 cells of two triangles give 50. The grid is centred, so x runs from -5 to 5 and
        // the height 0.1 * x from -0.5 to 0.5. That slope has a normal Y of about 0.995, well
        // above the 0.9 asked for.
        b.PlaneGrid(10, 10, 5, 5, (x, z) => 0.1f * x, (centre, normal) => normal.Y > 0.99f ? Colors.White : Colors.Black);
        var m = b.ToMesh();
        Assert.Equal(50, m.TriangleCount);
        foreach (var nn in m.Normals) Assert.True(nn.Y > 0.9f);
        Assert.Equal(-0.5f, m.Bounds.Min.Y, 4);
        Assert.Equal(0.5f, m.Bounds.Max.Y, 4);
    }

    [Fact]
    public void SubmeshesKeepTheirOwnTriangles()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One);
        // Shapes added from here on go into submesh 1, while the box stays in submesh 0. The box
        // has 6 faces of 2 triangles, 12 in all; the cone has 5 sides and 5 base triangles, 10 in
        // all.
        b.Submesh = 1;
        b.Cone(Vector3.Zero, 1, 1, 5);
        var m = b.ToMesh();
        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal(12, m.GetTriangles(0).Length / 3);
        Assert.Equal(10, m.GetTriangles(1).Length / 3);
    }

    [Fact]
    public void BadIndicesAreRefused()
    {
        var m = new Mesh("bad") { Positions = new Vector3[3] };
        // Index 7 points past the three vertices. The whole array is dropped, not just the bad
        // index, and the assignment does not throw.
        m.Triangles = new[] { 0, 1, 7 };
        Assert.Equal(0, m.TriangleCount);
    }

    [Fact]
    public void WorldBoundsFollowTheTransform()
    {
        new World();
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(2, 2, 2));
        var r = MeshRenderer.Create("box", b.ToMesh(), new Material("m"));
        r.Transform.Position = new Vector3(10, 0, 0);
        // A box of half size 1 turned by 45 degrees about Y reaches sqrt(2), about 1.414, along X,
        // so the bounds must enclose the rotated corners and not just move with the position.
        r.Transform.EulerAngles = new Vector3(0, 45, 0);
        var wb = r.WorldBounds;
        Assert.Equal(10f, wb.Center.X, 3);
        Assert.Equal(MathF.Sqrt(2f), wb.Extents.X, 3);
        // Moved after the bounds were read once, so a value kept from the first read would be
        // caught.
        r.Transform.Position = new Vector3(-5, 0, 0);
        Assert.Equal(-5f, r.WorldBounds.Center.X, 3);
    }

    [Fact]
    public void StaticBatchingMergesByMaterialAndHidesTheOriginals()
    {
        new World();
        var root = new GameObject("level");
        var rock = new Material("rock"); var wood = new Material("wood");
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One);
        var box = b.ToMesh();
        var originals = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++)
        {
            // Even pieces are rock and odd ones wood, three of each, so two merged renderers are
            // expected and the rock one has 3 x 12 = 36 triangles.
            var r = MeshRenderer.Create($"p{i}", box, i % 2 == 0 ? rock : wood, root.Transform);
            r.Transform.Position = new Vector3(i * 3, 0, 0);
            r.IsStatic = true;
            originals.Add(r);
        }
        var merged = StaticBatching.Combine(root);
        Assert.Equal(2, merged.Count);
        // The pieces are switched off but still exist; left on, they would be drawn a second time
        // on top of the merged mesh.
        Assert.All(originals, r => Assert.False(r.Enabled));
        var rockMesh = merged.Single(m => m.SharedMaterial == rock).Mesh!;
        Assert.Equal(36, rockMesh.TriangleCount);
        // geometry lands where the pieces stood: the rock boxes at x = 0, 6 and 12
        Assert.Equal(-0.5f, rockMesh.Bounds.Min.X, 3);
        // The last rock box stands at x = 12 and is half a unit wide to either side, hence 12.5.
        Assert.Equal(12.5f, rockMesh.Bounds.Max.X, 3);
    }
}

/// <summary>
/// Covers the quality presets and the scene components. The expected counts depend on step length,
/// spacing and cell size, so changing one of those inputs means working the numbers out again.
/// </summary>
public class QualityAndSceneTests
{
    [Fact]
    public void ThePresetsTheSettingsPageUsesGetRicherWithTheIndex()
    {
        // The three presets are picked by index, so adding or reordering entries in Levels changes
        // what is compared here. Level 3 is left out of the comparison.
        var low = QualitySettings.Levels[1];
        var medium = QualitySettings.Levels[2];
        var high = QualitySettings.Levels[4];
        // every knob that costs frame time is strictly cheaper a step down
        foreach (var (cheap, rich) in new[] { (low, medium), (medium, high) })
        {
            Assert.True(cheap.DrawDistance < rich.DrawDistance, $"{cheap.Name}/{rich.Name} draw distance");
            Assert.True(cheap.FogScale < rich.FogScale, $"{cheap.Name}/{rich.Name} fog");
            Assert.True(cheap.PropDensity < rich.PropDensity, $"{cheap.Name}/{rich.Name} ground cover");
            Assert.True(cheap.SceneryDensity < rich.SceneryDensity, $"{cheap.Name}/{rich.Name} scenery");
            Assert.True(cheap.PropDistance < rich.PropDistance, $"{cheap.Name}/{rich.Name} prop distance");
            Assert.True(cheap.TerrainDetailDistance < rich.TerrainDetailDistance, $"{cheap.Name}/{rich.Name} terrain detail");
        }
        Assert.Equal((false, false), (low.DepthOfField, low.AntiAliasing));
        Assert.Equal((true, false), (medium.DepthOfField, medium.AntiAliasing));
        Assert.Equal((true, true), (high.DepthOfField, high.AntiAliasing));
        // high keeps every prop: the builders measure their placements against it
        Assert.Equal((1f, 1f), (high.PropDensity, high.SceneryDensity));
        // The level is shared by the whole process, so it is restored even if an assertion fails.
        int before = QualitySettings.GetQualityLevel();
        try
        {
            QualitySettings.SetQualityLevel(4);
            Assert.Same(high, QualitySettings.Current);
            QualitySettings.SetQualityLevel(42); // logged and clamped
            Assert.Equal(QualitySettings.Levels.Count - 1, QualitySettings.GetQualityLevel());
        }
        finally { QualitySettings.SetQualityLevel(before); }
    }

    [Fact]
    public void RenderSettingsBelongToTheCurrentWorld()
    {
        new World();
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Colors.Rgb(1, 0, 0);
        RenderSettings.FogEndDistance = -5f; // refused
        // Nothing here set a valid end distance, so 300 is the default that survives the refused
        // -5.
        Assert.Equal(300f, RenderSettings.FogEndDistance);
        // Fog was turned on in the previous world only; the new current world starts from its own
        // defaults.
        new World();
        Assert.False(RenderSettings.Fog);
    }

    [Fact]
    public void TrailsForgetOldPointsAndClearOnRequest()
    {
        var world = new World();
        var go = new GameObject("arrow");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 1f;
        trail.MinVertexDistance = 0.5f;
        for (int i = 0; i < 30; i++)
        {
            // Each move is 1 unit, more than MinVertexDistance, so no step is skipped for being
            // too short.
            go.Transform.Position = new Vector3(i, 0, 0);
            world.Step(0.1f);
        }
        // one point per 0.1 s step, only the last second kept
        Assert.InRange(trail.PositionCount, 9, 11);
        Assert.Equal(29f, trail.GetPosition(trail.PositionCount - 1).X);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_mote_cloud_is_culled_by_the_motes_it_shows_and_leaves_the_scene_when_disabled()
    {
        var world = new World();
        var cloud = new GameObject("sparks").AddComponent<MoteCloud>();
        var scene = RenderScene.Of(world);
        // The cloud is in the scene as soon as it is added, before any step, and likewise leaves
        // it at the moment it is disabled.
        Assert.Contains(cloud, scene.Motes);
        cloud.Resize(3);
        cloud.Set(0, new Vector3(-5, 1, 0), 0.5f);
        cloud.Set(1, new Vector3(5, 3, 2), 0.5f);
        // a hidden mote far away must not stretch the bounds
        cloud.Set(2, new Vector3(900, 0, 0), 0f);
        world.Step(0.02f);
        var b = cloud.WorldBounds;
        Assert.True(b.Contains(new Vector3(-5, 1, 0)) && b.Contains(new Vector3(5, 3, 2)));
        // The shown motes end near x = 5, so a point at x = 20 could be inside only if the hidden
        // one at x = 900 had been counted.
        Assert.False(b.Contains(new Vector3(20, 0, 0)));
        cloud.Enabled = false;
        Assert.DoesNotContain(cloud, scene.Motes);
    }

    [Fact]
    public void TerrainSamplesHeightsAndSplitsIntoChunks()
    {
        new World();
        var t = new GameObject("ground").AddComponent<TerrainRenderer>();
        int n = 65;
        var h = new float[n * n];
        for (int z = 0; z < n; z++) for (int x = 0; x < n; x++) h[x + z * n] = x * 0.5f;
        t.SetHeights(h, n, n, 2f);
        t.ChunkCells = 16;
        // 65 samples span 64 cells a side, which makes 4 x 4 chunks of 16 cells.
        Assert.Equal(16, t.GetChunks().Count);
        // Samples are 2 units apart, so x = 20 is sample 10 with height 10 * 0.5 = 5, and x = 22
        // is sample 11 with 5.5. Z has no effect on this slope.
        Assert.Equal(5f, t.SampleHeight(new Vector3(20f, 0, 7f)), 3);
        Assert.Equal(5.5f, t.SampleHeight(new Vector3(22f, 0, 7f)), 3);
        foreach (var c in t.GetChunks()) Assert.Equal(16 * 16 * 2, c.Mesh.TriangleCount);
        // a bad heightmap is refused and the old one kept
        t.SetHeights(new float[3], 2, 2, 1f);
        Assert.Equal(n, t.SamplesX);
    }

    /// <summary>
    /// Follows chunks from Prepare, through the queue that TryTakeMadeMesh empties, to the terrain
    /// that picks them up in GetChunks. ChunksMadeAhead tells whether a terrain took prepared
    /// chunks or built its own.
    /// </summary>
    [Fact]
    public void ChunksMadeAheadAreTakenOnceByTheTerrainTheyWereMadeForAndMatchItsOwnBuild()
    {
        bool drawn = TerrainRenderer.Drawn;
        try
        {
            new World();
            int n = 33;
            // Each call returns a new array with the same values, so terrains can be given either
            // one shared array or separate equal ones.
            float[] Heights() { var h = new float[n * n]; for (int i = 0; i < h.Length; i++) h[i] = MathF.Sin(i * 0.37f) * 3f; return h; }
            // The colour depends on height, slope and position, so comparing vertex colours later
            // would reveal a difference in any of the three.
            static Vector4 Ramp(float height, float slope, Vector3 p) => new(height * 0.1f, slope, p.X * 0.01f, 1f);
            var origin = new Vector3(-10f, 0f, 4f);
            // Sets the same origin, cell count, ramp and spacing that Prepare is given, so a case
            // can create a mismatch through the name or the position alone.
            TerrainRenderer Make(string name, float[] h, Vector3 at)
            {
                var t = new GameObject(name).AddComponent<TerrainRenderer>();
                t.Origin = at; t.ChunkCells = 16; t.ColorRamp = Ramp;
                t.SetHeights(h, n, n, 2f);
                return t;
            }

            // without a backend that draws terrains nothing is made
            TerrainRenderer.Drawn = false;
            var unseen = Heights();
            TerrainRenderer.Prepare("ground", unseen, n, n, 2f, origin, 16, Ramp);
            var plainUnseen = Make("ground", unseen, origin);
            plainUnseen.GetChunks();
            Assert.False(plainUnseen.ChunksMadeAhead);

            TerrainRenderer.Drawn = true;
            // Empties the queue of anything left from before, so that the list below holds just
            // the meshes of the next Prepare.
            while (TerrainRenderer.TryTakeMadeMesh(out _)) { }
            var shared = Heights();
            TerrainRenderer.Prepare("ground", shared, n, n, 2f, origin, 16, Ramp);
            var queued = new List<Mesh>();
            while (TerrainRenderer.TryTakeMadeMesh(out var m)) queued.Add(m);
            var taker = Make("ground", shared, origin);
            var second = Make("ground", shared, origin);
            var own = Make("ground", Heights(), origin);
            // The first GetChunks call on the prepared heights takes them, so this must run before
            // second asks for its own.
            var made = taker.GetChunks();
            Assert.True(taker.ChunksMadeAhead);
            // what the backend was handed to upload ahead is exactly what the terrain draws
            Assert.Equal(made.Select(c => c.Mesh), queued);
            // taken once: a second terrain on the same heights builds its own
            second.GetChunks();
            Assert.False(second.ChunksMadeAhead);
            var built = own.GetChunks();
            Assert.Equal(built.Count, made.Count);
            // The prepared chunks must equal a terrain's own build value by value, otherwise the
            // picture would depend on whether preparation came in time. 33 samples give 2 x 2
            // chunks to compare.
            for (int i = 0; i < built.Count; i++)
            {
                Assert.Equal(built[i].Mesh.Name, made[i].Mesh.Name);
                Assert.Equal(built[i].Mesh.Positions, made[i].Mesh.Positions);
                Assert.Equal(built[i].Mesh.Colors, made[i].Mesh.Colors);
                Assert.Equal(built[i].Mesh.Uvs, made[i].Mesh.Uvs);
                Assert.Equal(built[i].Mesh.GetTriangles(0), made[i].Mesh.GetTriangles(0));
                Assert.Equal(built[i].LocalBounds, made[i].LocalBounds);
            }

            // made for other settings, or another name, they are left and the terrain builds its own
            foreach (var (name, at) in new[] { ("ground", origin + Vector3.UnitX), ("other", origin) })
            {
                var h = Heights();
                TerrainRenderer.Prepare("ground", h, n, n, 2f, origin, 16, Ramp);
                var t = Make(name, h, at);
                t.GetChunks();
                Assert.False(t.ChunksMadeAhead);
            }
        }
        finally { TerrainRenderer.Drawn = drawn; }
    }

    [Fact]
    public void PropsAreGroupedInCellsWithTheirBounds()
    {
        new World();
        var p = new GameObject("trees").AddComponent<InstancedProps>();
        var b = new MeshBuilder();
        b.Cone(Vector3.Zero, 1, 4, 6);
        p.Mesh = b.ToMesh();
        p.CellSize = 10f;
        // Positions run from x = 0 to 39, so cells of 10 units hold ten props each and four cells
        // come out.
        for (int i = 0; i < 40; i++) p.Add(new Vector3(i * 1.0f, 0, 0), Quaternion.Identity, Vector3.One);
        var cells = p.GetCells();
        Assert.Equal(4, cells.Count);
        int total = 0;
        foreach (var c in cells)
        {
            total += c.Instances.Length;
            // M41 to M43 hold the translation of an instance. The point 1 unit above it lies
            // inside the cone of height 4, so bounds drawn round the bare positions, which all
            // have y = 0, would fail.
            foreach (var m in c.Instances) Assert.True(c.Bounds.Contains(new Vector3(m.M41, m.M42 + 1f, m.M43)));
        }
        // The sum over the cells shows that no prop was dropped or counted twice in the grouping.
        Assert.Equal(40, total);
    }
}
