/*
 * Checks that a quality preset changes the built valley as its numbers say, and that the quality
 * tab stored or asked for at launch ends up in force. BuildUnder builds the valley under one
 * preset and returns counts, which the preset test compares with those of preset 4. The launch
 * tests start a TestGame and read back both the level in force and the stored tab. The quality
 * level is static state, so each test sets it before it builds or launches anything.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.content.valley;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.content;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The tests here change the static
/// quality level and the selected level, so a neighbour running at the same time would see the
/// wrong preset.
/// </summary>
[Collection("World")]
public sealed class QualityTests
{
    private static readonly string[] CoverGroups = { "Bushes", "Grass", "Flowers" };
    private static readonly string[] SceneryGroups = { "Conifers", "Broadleaf trees", "Poplars", "Fallen logs", "Rocks A", "Rocks B", "Rocks C", "Boulders" };

    private sealed record Built(int Cover, int SceneryInReach, int SceneryBeyond, int Trunks, float DetailDistance);

    /// <summary>
    /// Builds the valley with the given preset in force and counts what was placed. The preset must
    /// be set before the build, because the props are thinned while they are placed. The level
    /// found on entry is put back in the finally block, so a failed assertion does not leak a
    /// preset into the next test.
    /// </summary>
    private static Built BuildUnder(int preset)
    {
        int before = QualitySettings.GetQualityLevel();
        QualitySettings.SetQualityLevel(preset);
        try
        {
            UIcontrol.Levelselected = 1;
            var world = new World();
            world.BeginBuild();
            var info = ValleyBuilder.Build();
            world.EndBuild();
            var props = info.Root.Transform.Find("Props")!;
            int cover = 0, near = 0, beyond = 0;
            foreach (var name in CoverGroups)
            {
                var ip = props.Find(name)!.GameObject.GetComponent<InstancedProps>()!;
                Assert.False(ip.Thinnable, $"{name} is thinned when placed and must not be thinned again when drawn");
                cover += ip.Count;
            }
            foreach (var name in SceneryGroups)
            {
                var ip = props.Find(name)!.GameObject.GetComponent<InstancedProps>()!;
                for (int i = 0; i < ip.Count; i++)
                {
                    var m = ip[i];
                    // M41 and M43 are the X and Z of the placement's translation. Scenery on
                    // playable ground must be the same under every preset, so it is counted apart
                    // from the scenery beyond it.
                    if (ValleyPlacement.Playable(m.M41, m.M43)) near++; else beyond++;
                }
            }
            int trunks = info.Root.GetComponentsInChildren<Engine.Physics.CapsuleCollider>(includeInactive: true)
                .Count(c => c.GameObject.Name == "Tree trunk");
            float detail = info.Root.GetComponentInChildren<ValleyTerrainLod>(includeInactive: true)!.DetailDistance;
            return new Built(cover, near, beyond, trunks, detail);
        }
        finally { QualitySettings.SetQualityLevel(before); }
    }

    [Fact]
    public void The_valley_built_under_each_settings_preset_places_the_share_of_props_the_preset_holds()
    {
        // the high preset keeps everything: the others are measured against it
        var full = BuildUnder(4);
        foreach (int preset in new[] { 1, 2 })
        {
            var q = QualitySettings.Levels[preset];
            var b = BuildUnder(preset);
            Assert.Equal(q.TerrainDetailDistance, b.DetailDistance);
            // what play meets is all there under every preset
            Assert.Equal(full.SceneryInReach, b.SceneryInReach);
            Assert.Equal(full.Trunks, b.Trunks);
            // The density is a share of the full count, with 0.03 of slack either way. With a
            // density of 0.5 and 1000 pieces under preset 4, anything from 470 to 530 passes.
            Assert.InRange(b.Cover, (q.PropDensity - 0.03f) * full.Cover, (q.PropDensity + 0.03f) * full.Cover);
            Assert.InRange(b.SceneryBeyond, (q.SceneryDensity - 0.03f) * full.SceneryBeyond, (q.SceneryDensity + 0.03f) * full.SceneryBeyond);
        }
        Assert.Equal(QualitySettings.Levels[4].TerrainDetailDistance, full.DetailDistance);
    }

    [Fact]
    public void A_smaller_share_keeps_a_subset_of_what_a_larger_one_keeps()
    {
        for (int i = 0; i < 5000; i++)
        {
            // Checked one way only: a placement kept at 0.35 must also be kept at 0.7, while one
            // kept at 0.7 may be missing at 0.35.
            if (ValleyBuilder.Keeps(i, 0.35f)) Assert.True(ValleyBuilder.Keeps(i, 0.7f), $"placement {i}");
            Assert.True(ValleyBuilder.Keeps(i, 1f));
            Assert.False(ValleyBuilder.Keeps(i, 0f));
        }
    }

    [Theory]
    [InlineData(null, 1, 2)]   // first launch: medium is written and in force
    [InlineData(0, 0, 1)]
    [InlineData(2, 2, 4)]
    [InlineData(7, 7, 2)]      // not a tab: logged, medium used, the store left as it is
    public void Every_launch_puts_the_stored_quality_tab_in_force_before_the_first_scene(int? stored, int kept, int preset)
    {
        // A new directory for each case means the null case really starts without a store.
        string dir = Path.Combine(Path.GetTempPath(), "dinoscope-quality-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (stored is int s)
        {
            var seed = PreferenceStore.Open(Path.Combine(dir, GameApp.StoreFileName));
            seed.SetInt(Settingspage.Qualitylevelis, s);
            seed.Flush();
        }
        // Level 5 is none of the expected presets, so the assertion passes only if the launch
        // itself sets the level.
        QualitySettings.SetQualityLevel(5); // what a previous run left
        using var game = new TestGame(dataDir: dir);
        Assert.Equal(preset, QualitySettings.GetQualityLevel());
        // The fallback of -1 tells a missing key apart from a stored tab 0.
        Assert.Equal(kept, Prefs.GetInt(Settingspage.Qualitylevelis, -1));
    }

    [Fact]
    public void A_quality_asked_for_on_the_command_line_is_in_force_and_stored_for_later_runs()
    {
        // Starts from a level other than the expected 1, since tab 0 stands for preset 1.
        QualitySettings.SetQualityLevel(2);
        using var game = new TestGame(o => o.Quality = 0);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        // Flushed first, then read through a second store opened on the same file, so the check
        // sees what reached the disk and not the value held in memory.
        Prefs.Store.Flush();
        var onDisk = PreferenceStore.Open(Path.Combine(game.DataDir, GameApp.StoreFileName));
        Assert.Equal(0, onDisk.GetInt(Settingspage.Qualitylevelis, -1));
    }

    [Fact]
    public void The_hunters_cameras_reach_as_far_as_the_richest_settings_preset_draws()
    {
        using var game = new TestGame(o => o.Level = 6);
        float reach = QualitySettings.Levels[4].DrawDistance;
        var rig = playercontroller.Obj!.GameObject;
        foreach (var cam in rig.GetComponentsInChildren<Camera>(includeInactive: true))
            if (cam.FarClipPlane > 10f) // the gun's own camera draws only the gun
                Assert.True(cam.FarClipPlane >= reach, $"{cam.GameObject.Name} ends at {cam.FarClipPlane} m, short of the high preset's {reach} m");
    }
}
