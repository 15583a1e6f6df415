using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.species;
using Dinoscope.Game.creatures;
using Dinoscope.Game.player;
using static Dinoscope.Game.creatures.AIbehaviour;

namespace Dinoscope.Game.Tests.creatures;

[Collection("World")]
public sealed class RescueanimalTests
{
    /// <summary>A hunt with a protected animal straight ahead, broadside on, and the given hunters sent after it.</summary>
    private static (HuntFixture Hunt, Rescueanimal Animal) Protect(ProtectedSpecies.Kind kind, params Marker[] hunters)
    {
        Rescueanimal? animal = null;
        var f = new HuntFixture(13, markers =>
        {
            animal = RescueanimalAssembly.Template(kind, 3).Instantiate(new Vector3(0f, 0f, 15f), MathX.Euler(0f, 90f, 0f))
                .GetComponent<Rescueanimal>();
            foreach (var m in markers) m.Targetanimal = animal!.Transform;
        }, hunters);
        return (f, animal!);
    }

    private static readonly Marker Rex = new(new Vector3(30f, 0f, 60f), CreateAI.AItype.Rex, CreateAI.AIcatogery.Carnivals);
    private static readonly Marker Rap = new(new Vector3(-30f, 0f, 60f), CreateAI.AItype.Rap, CreateAI.AIcatogery.Carnivals);

    /// <summary>Puts the animal's torso on the line of fire, so the real shot resolver hits it.</summary>
    private static void IntoTheLineOfFire(Rescueanimal animal)
    {
        var rifle = raycastfire._instance!.Transform;
        var torso = animal.GameObject.GetComponentsInChildren<Rescueanimalhitbox>().Select(h => h.GetComponent<Collider>()!)
            .OrderByDescending(c => { var (a, b) = c.Bounds; var s = b - a; return s.X * s.Y * s.Z; }).First();
        var (min, max) = torso.Bounds;
        var centre = (min + max) * 0.5f;
        var onRay = rifle.Position + rifle.Forward * Vector3.Dot(centre - rifle.Position, rifle.Forward);
        animal.Transform.Position += onRay - centre;
    }

    public static TheoryData<ProtectedSpecies.Kind, int, int> Blows() => new()
    {
        // animal, bites (5 each), stray shots (10 each) before the blow that empties it
        { ProtectedSpecies.Kind.Deer, 19, 0 },       // the 20th bite kills
        { ProtectedSpecies.Kind.Buffalo, 0, 9 },     // the 10th shot kills
        { ProtectedSpecies.Kind.Buffalo, 17, 1 },    // mixed: 85 + 10 leaves 5; the next bite kills
    };

    [Theory]
    [MemberData(nameof(Blows))]
    public void Bites_and_stray_shots_take_the_animal_down_on_the_blow_that_empties_it_and_fail_the_level_2_s_later(
        ProtectedSpecies.Kind kind, int bites, int shots)
    {
        var (f, animal) = Protect(kind, Rex);
        using var _ = f;
        Assert.Contains(animal, f.Ui.Allrescueanimals);
        Assert.False(animal.Healthbartransform!.GameObject.ActiveSelf);
        f.Game.StepSeconds(5.2);
        Assert.True(animal.Healthbartransform.GameObject.ActiveSelf);
        IntoTheLineOfFire(animal);
        f.Game.Step();
        var hunter = f.Dino(0);
        var rifle = raycastfire._instance!;
        rifle.Damagevalue = 300;   // whatever the gun, a stray shot costs the animal 10

        for (int i = 0; i < bites; i++) Assert.True(Messages.Call(hunter, "ApplydamagetoTargetanimal"));
        for (int i = 0; i < shots; i++) rifle.fire();
        int left = 100 - 5 * bites - 10 * shots;
        Assert.Equal(left, animal.Health);
        Assert.False(animal.IsDead);
        Assert.Equal(left / 100f, animal.Healthbarimg!.FillAmount, 3);
        Assert.False(f.Ui.Chopperalertmessageobj!.ActiveSelf);

        // the last blow: a shot where the count has shots, else a bite
        if (shots > 0 && left == 10) rifle.fire();
        else Messages.Call(hunter, "ApplydamagetoTargetanimal");
        Assert.True(animal.IsDead);
        Assert.DoesNotContain(animal, f.Ui.Allrescueanimals);
        Assert.True(f.Ui.Chopperalertmessageobj.ActiveInHierarchy);   // seen, though the controls are gone
        Assert.False(f.Ui.Allcontrols!.ActiveSelf);
        int health = animal.Health;
        rifle.fire();
        Messages.Call(hunter, "ApplydamagetoTargetanimal");
        Assert.Equal(health, animal.Health);   // the dead take no more

        f.Game.StepSeconds(1.9);
        Assert.Empty(f.TraceEvents("outcome"));
        f.Game.StepSeconds(0.2);
        Assert.Contains("\"result\":\"fail\"", Assert.Single(f.TraceEvents("outcome")));
        // the fail screen takes the alert's place instead of sitting on top of it
        Assert.False(f.Ui.Chopperalertmessageobj.ActiveSelf);
    }

    [Fact]
    public void When_the_animal_dies_its_living_hunters_turn_on_the_player_and_the_dead_or_those_after_other_prey_are_left_alone()
    {
        var (f, animal) = Protect(ProtectedSpecies.Kind.Deer, Rex, Rap, Rex with { Position = new Vector3(0f, 0f, 90f) });
        using var _ = f;
        var living = f.Dino(0);
        var killed = f.Dino(1);
        var elsewhere = f.Dino(2);
        Assert.All(new[] { living, killed, elsewhere }, h => Assert.Contains(h, animal.AllAIplayers));
        f.Game.StepSeconds(5.5);   // past the creatures' entrance
        var other = new GameObject("Other prey");
        elsewhere.Targetobj = other;
        while (!killed.IsDead) HuntFixture.Shoot(f.Part(1, "Torso"), 100);
        f.Game.Step(3);
        var killedState = killed._CurrentAIstate;
        var elsewhereState = elsewhere._CurrentAIstate;
        living._Agent!.IsStopped = true;   // biting, it stands

        while (!animal.IsDead) Messages.Call(living, "ApplydamagetoTargetanimal");

        Assert.Null(living.Targetobj);
        Assert.Equal(AIstate.Attak, living._CurrentAIstate);
        Assert.False(living._Agent.IsStopped);
        Assert.Null(killed.Targetobj);
        Assert.Equal(killedState, killed._CurrentAIstate);
        Assert.Same(other, elsewhere.Targetobj);
        Assert.Equal(elsewhereState, elsewhere._CurrentAIstate);

        // without prey and with the player out of reach it runs at the player
        f.Game.Step(2);
        Assert.Equal(AIstate.Run, living._CurrentAIstate);
    }

    [Theory]
    [InlineData(ProtectedSpecies.Kind.Deer)]
    [InlineData(ProtectedSpecies.Kind.Buffalo)]
    public void The_animal_is_hit_only_through_invisible_volumes_that_lead_to_it(ProtectedSpecies.Kind kind)
    {
        var (f, animal) = Protect(kind, Rex);
        using var _ = f;
        var boxes = animal.GameObject.GetComponentsInChildren<Rescueanimalhitbox>();
        Assert.True(boxes.Count >= 6);   // head, torso, neck, legs
        Assert.All(boxes, b =>
        {
            Assert.Equal("Rescueanimal", b.GameObject.Tag);
            Assert.Same(animal, b._Rescueanimalref);
            Assert.NotNull(b.GetComponent<Collider>());
            Assert.False(b.GetComponent<Renderer>() is { Enabled: true });
        });
        // nothing on it answers to a dinosaur's body-part rules
        Assert.DoesNotContain(animal.GameObject.GetComponentsInChildren<Collider>(),
            c => c.GameObject.ActiveInHierarchy && (c.GameObject.Tag is "Hitbox" or "Head"));
        // its hunters bite from the distance it gives their species
        Assert.Equal(animal.Attackrangesarray[(int)CreateAI.AItype.Rex], f.Dino(0).Targetattackrange);
        Assert.True(f.Dino(0).Targetattackrange > 3f);

        // the continue page stills it; play resuming wakes it
        f.Ui.ShowResuemPage();
        Assert.False(animal._Anim!.Enabled);
        f.Ui.HideResumepage();
        f.Ui.EnableEngageallAgents();
        Assert.True(animal._Anim.Enabled);
    }
}
