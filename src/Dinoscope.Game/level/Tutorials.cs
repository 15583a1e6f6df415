using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.UI;
using Dinoscope.Game.creatures;

namespace Dinoscope.Game.level;

/// <summary>What the rifle needs of the basic tutorial: its step counter, its hint texts and its fire button.</summary>
public interface IBasictutorial
{
    /// <summary>The tutorial's step.</summary>
    int count { get; set; }
    /// <summary>The fire button the tutorial points at.</summary>
    Graphic? Shootbtn { get; }
    void Enabletexts(int indexvalue);
}

/// <summary>What the lens needs of the X-ray tutorial of level 3: its step and its hint texts.</summary>
public interface IInfraredtutorial
{
    int Count { get; }
    /// <summary>The hint texts; entry 5 says the lens is recharging.</summary>
    GameObject?[] Alltexts { get; }
    void ShowZoomButton();
}

/// <summary>
/// The path arrow that leads the hunter to a creature: it walks from the player to the creature and
/// leaves a trail. It belongs to the minimap; the tutorials only point it and switch it on.
/// </summary>
public interface IPatharrow
{
    /// <summary>Leads from the player to <paramref name="creature"/> with trail material <paramref name="materialindex"/>, restarting from the player.</summary>
    void Leadto(Transform creature, int materialindex);
}

/// <summary>
/// The live tutorials of the level, by what others need of them, and the hooks the HUD, the stick, the
/// aim camera and the damage model call. Each hook tests the tutorial's presence and its step, so in a
/// level without a tutorial they cost a null test.
/// </summary>
public static class Tutorials
{
    private static IBasictutorial? _basic;
    private static IPatharrow? _patharrow;

    static Tutorials() => GameStatics.RegisterSceneScoped(() => { _basic = null; _patharrow = null; });

    /// <summary>The basic tutorial, or null when there is none (or it has been destroyed).</summary>
    public static IBasictutorial? Basic
    {
        get => Alive(_basic);
        set => _basic = value;
    }

    /// <summary>The path arrow of the level, set by the arrow itself when it is created; null when the scene has none.</summary>
    public static IPatharrow? Patharrow
    {
        get => Alive(_patharrow);
        set => _patharrow = value;
    }

    /// <summary>Null for a tutorial component that has been destroyed.</summary>
    public static T? Alive<T>(T? tutorial) where T : class =>
        tutorial is EngineObject e && e == null ? null : tutorial;

    private static Tutorial? Level1 => Alive(Tutorial.Obj);
    private static Controlstutorial? Controls => Alive(Controlstutorial.Obj);
    private static Infraredtutorialscript? Infrared => Alive(Infraredtutorialscript.Obj);

    /// <summary>True while any tutorial of the level is live.</summary>
    public static bool Running => Level1 != null || Controls != null || Infrared != null;

    /// <summary>True while a lesson keeps the jump button hidden or locked: the jump key waits for it too.</summary>
    public static bool HoldsJump()
    {
        var basic = Level1;
        if (basic != null && !Pressable(basic.Jumpbtn)) return true;
        var controls = Controls;
        if (controls != null && !Pressable(controls.Jumpbtn)) return true;
        var infrared = Infrared;
        return infrared != null && !Pressable(infrared.Jumpbtn);
    }

    // ---- hooks ----

    /// <summary>A free finger has dragged more than 10 pixels on the aim area.</summary>
    public static void AimDragged()
    {
        Level1?.OnAimDragged();
        Controls?.OnAimDragged();
    }

    /// <summary>The stick was touched (or the walk keys pressed).</summary>
    public static void JoystickTouched()
    {
        Level1?.OnJoystickTouched();
        Controls?.OnJoystickTouched();
        Infrared?.OnJoystickTouched();
    }

    public static void FirePressed()
    {
        Controls?.OnFirePressed();
        Infrared?.OnFirePressed();
    }

    public static void FireReleased() => Level1?.OnFireReleased();

    /// <summary>The zoom button toggled the scope; <paramref name="on"/> is the new state.</summary>
    public static void Zoomed(bool on)
    {
        Level1?.OnZoom();
        Controls?.OnZoom();
        Infrared?.OnZoom(on);
    }

    public static void Jumped()
    {
        Level1?.OnJump();
        Controls?.OnJump();
    }

    /// <summary>The crouch button toggled; <paramref name="crouching"/> is the new state.</summary>
    public static void Crouched(bool crouching)
    {
        Level1?.OnCrouch(crouching);
        Controls?.OnCrouch(crouching);
    }

    /// <summary>A creature died from a hit on an ordinary body part.</summary>
    public static void OrdinaryKill()
    {
        var controls = Controls;
        if (UIcontrol.Levelselected != 1 || controls == null || controls.Count != 6) return;
        controls.ShowZoomOutbutton();
        Leadtofirstliving(controls.Showpathobj, 1);
    }

    /// <summary>A creature died from a lung hit (<see cref="UIcontrol.Nooflungshots"/> already counts it).</summary>
    public static void LungKill()
    {
        var infrared = Infrared;
        if (infrared == null || infrared.Count != 3) return;
        Log.Info("Go for next target");
        infrared.Disablejoystick = false;
        // the winning kill asks for no next target
        if (UIcontrol.Nooflungshots < UIcontrol.Leveltarget) infrared.ShowFindNexttarget();
        if (UIcontrol.Nooflungshots == 2)
        {
            UIcontrol.DontrunAIbehavoiur = false;
            var sets = LevelsHandler.Obj;
            if (sets != null)
            {
                sets.DisableInfraredobjects(2, true);
                sets.DisableInfraredobjects(3, false);
            }
        }
        Leadtofirstliving(infrared.Showpathobj, 0);
    }

    /// <summary>
    /// How far from where it stood a frightened creature may run while a level-1 lesson is live; 0 when no
    /// lesson bounds it. A new player cannot chase a creature across the valley, so the lesson's creature
    /// bolts a short way, calms down and stays where the path arrow can lead to it.
    /// </summary>
    public static float Creatureleash => UIcontrol.Levelselected == 1 && (Level1 != null || Controls != null) ? LessonLeash : 0f;

    public const float LessonLeash = 30f;

    /// <summary>Daylight trail of the path arrow (the other one is the lens tutorial's thermal look).</summary>
    public const int DaylightTrail = 1;

    /// <summary>The basic lesson has handed the controls over: the arrow leads to the creature it left to find.</summary>
    public static void Lessonhandedover() => Leadtofirstliving(Patharrow, DaylightTrail);

    /// <summary>
    /// A lesson's creature has stopped after a bolt: once the player hunts freely the arrow leads to where it
    /// stands now, so it is never lost from sight.
    /// </summary>
    public static void Creaturesettled(AIbehaviour creature)
    {
        var basic = Level1;
        bool free = (basic != null && basic.count >= 8) || (Controls is { } c && c.Count >= 7);
        if (!free || creature.IsDead) return;
        Patharrow?.Leadto(creature.Transform, DaylightTrail);
    }

    /// <summary>Points the path arrow at the first creature of the level that is still alive; none alive, nothing.</summary>
    private static void Leadtofirstliving(IPatharrow? arrow, int materialindex)
    {
        arrow = Alive(arrow);
        var ui = UIcontrol.Obj;
        if (arrow == null || ui == null) return;
        foreach (var c in ui.AllAIbehaviours)
        {
            if (c is AIbehaviour ai && ai != null && !ai.IsDead)
            {
                arrow.Leadto(ai.Transform, materialindex);
                return;
            }
        }
    }

    // ---- shared by the three tutorials ----

    /// <summary>Shows hint <paramref name="index"/> after hiding all the others; −1 hides them all.</summary>
    internal static void Showhint(string tutorial, GameObject?[] texts, int index)
    {
        for (int i = 0; i < texts.Length; i++)
            if (i != index && texts[i] is GameObject other && other.ActiveSelf) other.SetActive(false);
        if (index < 0) return;
        if (index >= texts.Length || texts[index] is not GameObject hint)
        {
            Log.Warn($"{tutorial}: no hint text {index} (it has {texts.Length}); none shown");
            return;
        }
        hint.SetActive(true);
        string words = Hintwords(hint);
        Trace.Event("tutorial", w =>
        {
            w.WriteString("tutorial", tutorial);
            w.WriteNumber("hint", index);
            w.WriteString("text", words);
        });
    }

    /// <summary>The hint's own words, the ones for a finger, whatever device leads its panel now.</summary>
    public static string Hintwords(GameObject hint)
    {
        if (hint.GetComponent<Hintlines>() is { } lines) return lines.Touch;
        var label = hint.Transform.Find("Hint")?.GameObject.GetComponent<Text>();
        return label?.Value ?? hint.Name;
    }

    /// <summary>A locked button ignores touches; an unlocked one takes them again.</summary>
    internal static void Lock(Graphic? button, bool locked)
    {
        if (button == null) return;
        button.RaycastTarget = !locked;
        button.Transform.Find(content.TutorialBuilder.LockName)?.GameObject.SetActive(locked);
    }

    internal static void Show(Graphic? button, bool shown) => button?.GameObject.SetActive(shown);

    /// <summary>True when the button can be pressed: shown and not locked.</summary>
    public static bool Pressable(Graphic? button) => button != null && button.RaycastTarget && button.GameObject.ActiveSelf;
}
