/*
 * Touch polling arms the zoom knob and pointer events move it. Zoomcontrol.Update and
 * Checkzoomsliderbutton.Update both test the first touch against named UI parts and share one
 * flag, Checkzoomnow, which OnDrag requires before it does anything. Start must have measured the
 * track first, because every drag is computed from its centre, radius and initial height.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.UI;

namespace Dinoscope.Game.player;

/// <summary>A rotary zoom knob: the knob slides along a short arc right of its track and reports a value in 0.2–0.8.</summary>
public sealed class Zoomcontrol : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float Radius = 10f;
    public Vector2 _centre, point;
    public Image? Bgimage, Joystickimage;
    public bool Checkzoomnow, Startchecking;
    public float Initialheight, Currentheight;
    public float Assignvalue;

    private readonly List<RaycastResult> _hits = new();

    public override void Start()
    {
        Bgimage ??= GetComponent<Image>();
        if (Bgimage == null) return;
        var rect = Bgimage.RectTransform.ScreenRect;
        Radius = rect.Width * 0.5f;
        _centre = rect.Center;
        // This resting point also fixes Initialheight, the zero from which OnDrag measures travel.
        point = _centre + new Vector2(Radius + 50f, Radius + 50f);
        PlaceKnob();
        Initialheight = Currentheight = point.Y;
    }

    public override void Update()
    {
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Startchecking = false;
                Checkzoomnow = false;
                return;
            }
            Startchecking = true;
            // The flag is only ever raised here, so a drag that slides off the slider keeps
            // working until the finger lifts.
            if (HitsNamed(t.Position, "Zoomslider")) Checkzoomnow = true;
        }
        else
        {
            Startchecking = false;
            Checkzoomnow = false;
        }
    }

    internal bool HitsNamed(Vector2 screen, string part)
    {
        UISystem.Current.RaycastAll(screen, _hits);
        for (int i = 0; i < _hits.Count; i++)
            if (_hits[i].GameObject?.Name.Contains(part, StringComparison.Ordinal) == true) return true;
        return false;
    }

    public void OnPointerDown(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        if (!Checkzoomnow || Bgimage == null) return;
        var d = e.Position - _centre;
        // A pointer right on the centre has no direction, and normalizing it would divide by zero.
        if (d.LengthSquared() < 1e-6f) return;
        d = Vector2.Normalize(d);
        point = _centre + d * 1.85f * Radius;
        // X may lag the rightmost point by at most 30, which flattens the circle into a short arc
        // on the right.
        point.X = Math.Clamp(point.X, _centre.X + 1.85f * Radius - 30f, _centre.X + 1.85f * Radius);
        PlaceKnob();
        Currentheight = point.Y;
        float h = Bgimage.RectTransform.ScreenRect.Height;
        // With a 200 by 200 track, Initialheight lies 150 above the centre's Y; a drag straight to
        // the right gives 150 / 200 = 0.75 and a knob angle of -37.5 degrees. A track without
        // height reports 0.2.
        Assignvalue = Math.Clamp(h > 0f ? (Initialheight - Currentheight) / h : 0.2f, 0.2f, 0.8f);
        if (Joystickimage != null) Joystickimage.Transform.LocalRotation = MathX.Euler(0f, 0f, -50f * Assignvalue);
    }

    public void OnPointerUp(PointerEventData e) { }

    private void PlaceKnob()
    {
        if (Joystickimage != null) Joystickimage.RectTransform.ScreenPosition = point;
    }
}

/// <summary>Lets a touch on the knob's handle ("Angularmove") drive the zoom knob.</summary>
public sealed class Checkzoomsliderbutton : Behaviour
{
    public Zoomcontrol? _zoomcontrolref;

    /// <summary>
    /// Arms the same flag as Zoomcontrol.Update, so a touch on either part is enough.
    /// </summary>
    public override void Update()
    {
        if (_zoomcontrolref == null) return;
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { _zoomcontrolref.Checkzoomnow = false; return; }
            if (_zoomcontrolref.HitsNamed(t.Position, "Angularmove")) _zoomcontrolref.Checkzoomnow = true;
        }
        else _zoomcontrolref.Checkzoomnow = false;
    }
}
