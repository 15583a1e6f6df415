/*
 * Dirties the game's static fields through one run, then starts a second run in the same process
 * and checks that nothing is left of the first. The first game is stepped from the menu into a
 * level so that components register themselves, and further statics are overwritten by hand before
 * it is disposed. The second game is only constructed, not stepped. Reflection then looks for
 * references into another world, and plain values are compared one by one.
 */
using System.Reflection;
using Dinoscope.Engine.Core;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests;

/// <summary>A new run starts with the class-wide fields a fresh process has, whatever the last run left.</summary>
[Collection("World")]
public sealed class ClassStateTests
{
    [Fact]
    public void A_new_run_holds_no_object_of_the_last_run_and_starts_from_the_program_start_values()
    {
        using (var first = new TestGame())
        {
            // launch, menu, loading screen and a level: every kind of component has registered itself
            Assert.True(first.StepUntilScene("Menu", 15));
            UIcontrol.Levelselected = 6;
            Loadinganim.Levelname = "Theme1_new";
            first.World.Scenes.LoadScene("Loading");
            Assert.True(first.StepUntilScene("Theme1_new", 5));
            first.StepSeconds(6);
            Assert.NotNull(UIcontrol.Obj);
            UIcontrol.Levelselected = 7;
            UIcontrol.Noofdinoskilled = 3;
            UIcontrol.Dontrunupdatenow = UIcontrol.Isresumepageopened = UIcontrol.Heartshot = true;
            Upgradepage.Gunindexvalue = 5;
            Loadinganim.Levelname = "Menu";
            Loadinganim.Loadinghint = "left over";
            CameraControllesAssaults._targetFieldOfView = 15f;
            CameraControllesAssaults.Ignorenow = true;
            genericShooter.isreloading = true;
            Virtualjoystick.Fingerid = 3;
            raycastfire.IsShooting = true;
            Finalbullet.Hitobj = new GameObject("Left over");
        }

        using var second = new TestGame();
        var stale = new List<string>();
        foreach (var type in typeof(GameApp).Assembly.GetTypes())
        {
            // A static field of an open generic type cannot be read without type arguments;
            // GetValue would throw.
            if (type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // by what the field holds, so fields typed by an interface a component implements count too
                if (f.IsLiteral || f.IsInitOnly || f.FieldType.IsValueType) continue;
                // Only a direct reference is seen: an object inside a list or array falls to the
                // last arm and counts as no world.
                var world = f.GetValue(null) switch
                {
                    GameObject g => g.World,
                    Component c => c.GameObject.World,
                    _ => null,
                };
                if (world != null && world != second.World) stale.Add($"{type.Name}.{f.Name}");
            }
        }
        Assert.Empty(stale);

        // Several start values differ from the type's default, such as level 1, view 60 and finger
        // -1, so a reset that merely zeroed the fields would fail here.
        Assert.Equal(
            (1, 0, false, false, false),
            (UIcontrol.Levelselected, UIcontrol.Noofdinoskilled, UIcontrol.Dontrunupdatenow, UIcontrol.Isresumepageopened, UIcontrol.Heartshot));
        Assert.Equal(0, Upgradepage.Gunindexvalue);
        Assert.Equal(("", ""), (Loadinganim.Levelname, Loadinganim.Loadinghint));
        Assert.Equal((60f, false), (CameraControllesAssaults._targetFieldOfView, CameraControllesAssaults.Ignorenow));
        Assert.False(genericShooter.isreloading);
        Assert.Equal(-1, Virtualjoystick.Fingerid);
        Assert.False(raycastfire.IsShooting);
        Assert.Null(Finalbullet.Hitobj);
    }
}
