using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;
using Dinoscope.Game.level;

namespace Dinoscope.Game.player;

/// <summary>
/// The on-screen stick: a finger on the background sets a value in the unit disc (x right, z up); the
/// keyboard and game-pad axes take over while the stick is at rest.
/// </summary>
public sealed class Virtualjoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public static int Fingerid = -1;
    public static int Fingerid1 = -1;

    public Image? Bgimage;
    public Image? Joystickimage;
    public Vector3 inputvector;
    /// <summary>Tutorials that can hold the stick at rest.</summary>
    public readonly List<IJoystickHold> _Tutorialrefs = new();

    static Virtualjoystick() => Game.GameStatics.Register(() => { Fingerid = -1; Fingerid1 = -1; });

    public override void Start()
    {
        Bgimage = GetComponent<Image>();
    }

    private bool HeldByTutorial()
    {
        foreach (var t in _Tutorialrefs)
            if (t != null && t.Disablejoystick) return true;
        return false;
    }

    public void OnDrag(PointerEventData e)
    {
        var bg = Bgimage ?? GetComponent<Image>();
        if (bg == null) return;
        if (HeldByTutorial())
        {
            Centre();
            return;
        }
        var rt = bg.RectTransform;
        if (!RectUtility.ScreenPointToLocalPointInRectangle(rt, e.Position, out var local)) return;
        var size = rt.Rect.Size;
        if (size.X <= 0f || size.Y <= 0f) return;
        // local is relative to the pivot; with the pivot at the lower-right corner this maps onto [-1, 1]
        float px = local.X / size.X, py = local.Y / size.Y;
        var v = new Vector3(2f * px + 1f, 0f, 2f * py - 1f);
        if (v.LengthSquared() > 1f) v = Vector3.Normalize(v);
        inputvector = v;
        if (Joystickimage != null)
            Joystickimage.RectTransform.AnchoredPosition = new Vector2(v.X * size.X / 2f, v.Z * size.Y / 2f);
    }

    public void OnPointerDown(PointerEventData e)
    {
        Tutorials.JoystickTouched();
        OnDrag(e);
        var touches = Input.Touches;
        if (touches.Count > 0) Fingerid = touches[^1].FingerId;
    }

    public void OnPointerUp(PointerEventData e)
    {
        Centre();
        Fingerid = -1;
    }

    private void Centre()
    {
        inputvector = Vector3.Zero;
        if (Joystickimage != null) Joystickimage.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    public float Horizontal() => inputvector.X != 0f ? inputvector.X : KeysWalk() ? Input.GetAxis("Horizontal") : 0f;
    public float Vertical() => inputvector.Z != 0f ? inputvector.Z : KeysWalk() ? Input.GetAxis("Vertical") : 0f;

    /// <summary>
    /// The walk keys stand for the stick: while a tutorial keeps the stick hidden, locked or at rest, they
    /// do not walk either.
    /// </summary>
    private bool KeysWalk()
    {
        if (!Tutorials.Running) return true;
        var bg = Bgimage;
        return bg == null || (bg.RaycastTarget && bg.GameObject.ActiveSelf && !HeldByTutorial());
    }

    public override void Update()
    {
        // the walk keys touch the stick as a finger would, for the tutorial's walking step
        if (Tutorials.Running && KeysWalk() && (Input.GetAxis("Horizontal") != 0f || Input.GetAxis("Vertical") != 0f))
            Tutorials.JoystickTouched();
    }

    /// <summary>The fire button records the finger that pressed it.</summary>
    public static void StoreFingerId1()
    {
        var touches = Input.Touches;
        if (touches.Count > 0) Fingerid1 = touches[^1].FingerId;
    }
}

/// <summary>Something (a tutorial step) that can keep the stick at rest while a finger drags.</summary>
public interface IJoystickHold
{
    bool Disablejoystick { get; }
}
