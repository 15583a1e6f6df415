/*
 * Turns a placed marker into one creature and applies the marker's and the level's settings to it.
 * Start calls Spawn once; Spawn picks the species from the catalogue, then fills in starting
 * state, target flag, prey, health and alert range on whichever of the ground behaviour and the
 * flyer interface the new object has. The starting state can be overwritten twice on the way, so
 * the order of those blocks matters.
 */
using Dinoscope.Game.level;

namespace Dinoscope.Game.creatures;

/// <summary>
/// A placement marker: when it starts (with its level's object set shown) it creates its species from the
/// catalogue at its own place and sets the creature up for this level before the creature initialises.
/// </summary>
public sealed class CreateAI : Behaviour
{
    /// <summary>
    /// The numbers are positions in both the catalogue's AllDinos and a prey's Attackrangesarray,
    /// so reordering them changes which species and range a marker gets.
    /// </summary>
    public enum AItype { Anky = 0, Brach = 1, Steg = 2, Para = 3, Comp = 4, Dilo = 5, Dime = 6, Ovi = 7, Rap = 8, Rex = 9, Spino = 10, Tric = 11, Ptera = 12 }
    public enum AIcatogery { None = 0, Henrivals = 1, Carnivals = 2 }
    public enum Behaviourtype { Idle = 0, Move = 1, Run = 2, Attack = 3 }
    public enum Targettype { TargetAI = 0, NonTargetAI = 1 }

    public AItype CurrentAItype;
    public AIcatogery CurrentAIcatogery;
    public Behaviourtype Currentbehaviourtype;
    public Targettype CurrentAItargettype;
    public Transform? Targetanimal;
    public Transform? Reachpoint;
    public AIanimalcontainer? _Dinosaurscontainer;

    /// <summary>Seed of the creature's looks (size, colours); markers of one species can differ.</summary>
    public int Seed;

    /// <summary>The creature this marker made, once it has started.</summary>
    public GameObject? Spawned { get; private set; }

    public const float Level3HideDelay = 1f;
    public const float NarrowAlertrange = 10f;

    public override void Start()
    {
        // A marker that already has its creature keeps it; a failed Spawn leaves Spawned null.
        if (Spawned != null) return;
        Spawned = Spawn();
    }

    private GameObject? Spawn()
    {
        var container = _Dinosaurscontainer ?? AIanimalcontainer.Shared;
        int index = (int)CurrentAItype;
        if (index < 0 || index >= container.AllDinos.Length || container.AllDinos[index] == null)
        {
            Log.Error($"marker '{GameObject.Name}' asks for species {CurrentAItype}, which the catalogue does not hold; nothing is spawned");
            return null;
        }
        var go = container.AllDinos[index]!.Instantiate(Transform.Position, Transform.Rotation, null, Seed);
        var ai = go.GetComponent<AIbehaviour>();
        var flyer = go.GetComponent<IFlyingdino>();

        if (ai != null)
        {
            // First choice of state, which later blocks override: a Carnivals marker set to Idle
            // with prey and a reach point passes through Movetowardstarget and ends at
            // Runtowardsreachpoint.
            ai._CurrentAIstate = Currentbehaviourtype switch
            {
                Behaviourtype.Move => AIbehaviour.AIstate.Walk,
                Behaviourtype.Run => AIbehaviour.AIstate.Runaway,
                Behaviourtype.Attack => AIbehaviour.AIstate.Attak,
                _ => AIbehaviour.AIstate.Idle,
            };
        }
        // NonTargetAI clears nothing: the creature keeps whatever flag it was built with.
        if (CurrentAItargettype == Targettype.TargetAI)
        {
            if (ai != null) ai.Considerastarget = true;
            if (flyer != null) flyer.Considerastarget = true;
        }
        if (ai != null)
        {
            if (CurrentAIcatogery == AIcatogery.Henrivals) ai._CurrentAItype = AIbehaviour.AIType.Henrival;
            else if (CurrentAIcatogery == AIcatogery.Carnivals) ai._CurrentAItype = AIbehaviour.AIType.Carnival;

            if (Targetanimal != null && CurrentAIcatogery == AIcatogery.Carnivals)
            {
                ai.Targetobj = Targetanimal.GameObject;
                ai._CurrentAIstate = AIbehaviour.AIstate.Movetowardstarget;
                var prey = Targetanimal.GameObject.GetComponent<IRescueanimal>();
                if (prey != null)
                {
                    if (!prey.AllAIplayers.Contains(ai)) prey.AllAIplayers.Add(ai);
                    var ranges = prey.Attackrangesarray;
                    // Rex is 9, so the array needs at least 10 entries to supply its range; with
                    // fewer the creature keeps its own.
                    if (index < ranges.Length) ai.Targetattackrange = ranges[index];
                }
            }
            if (Reachpoint != null)
            {
                ai.Reachpoint = Reachpoint.GameObject;
                ai._CurrentAIstate = AIbehaviour.AIstate.Runtowardsreachpoint;
            }
        }

        var ui = UIcontrol.Obj;
        if (ui != null)
        {
            // The level's value replaces the health the creature was built with, for ground
            // creatures and flyers alike.
            int health = ui.CurrentLevel.Targethealthvalue;
            if (ai != null) ai.Health = health;
            if (flyer != null) flyer.Health = health;
        }
        else Log.Warn($"marker '{GameObject.Name}' finds no level controller; the creature keeps its own health");

        if (ai != null)
        {
            // Levels 2 and 5 set the alert range to 10; elsewhere the species' own stands.
            if (UIcontrol.Levelselected == 2 || UIcontrol.Levelselected == 5) ai.Alertrange = NarrowAlertrange;
            // in this level the body can be hit only through the lens
            if (UIcontrol.Levelselected == 3) ai.Invoke(nameof(AIbehaviour.DissbleOnlyMainbodyparts), Level3HideDelay);
        }
        return go;
    }
}
