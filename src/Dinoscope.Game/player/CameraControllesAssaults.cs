using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.UI;
using Dinoscope.Game.level;

namespace Dinoscope.Game.player;

/// <summary>
/// The aim camera: free fingers turn the view, scaled by the field of view and the sensitivity setting;
/// pitch is limited; a finger's motion is smoothed; the field of view eases toward the rifle's target.
/// The captured mouse turns the view by its own travel, every pixel of it in the frame it arrives, with
/// no easing: a swipe is measured as a share of the screen and softened, a mouse is the aim itself.
/// </summary>
public sealed class CameraControllesAssaults : Behaviour
{
    public static CameraControllesAssaults? myScript;
    public static bool Ignorenow;
    public static float _targetFieldOfView = 60f;
    public static float speed = 20f;

    public Camera? _targetCamera;
    public float rotationX;
    public float rotationY;
    public float _minYAngle = -60f;
    public float _maxYAngle = 60f;
    public Vector3 FinalRotWithLerp;
    public float extraXVal, extraYVal;
    public int[] Sensitivityvalues = { 200, 300, 500, 600, 700, 800, 850, 900, 950, 1000, 1050 };
    /// <summary>
    /// Degrees per 100 px of mouse travel at field of view 60, per sensitivity step: from a slow
    /// high-resolution mouse to a quick low-resolution one; the default step 3 turns 12 degrees.
    /// </summary>
    public float[] Mousedegreesper100px = { 2f, 4f, 7f, 12f, 15f, 18f, 22f, 26f, 30f, 35f, 40f };
    public float screenSize;
    public Vector2 touchDeltaPosition, touchDeltaPercentage;
    public int Ignorevalue = -1;
    public Vector2 Firstposition, checkmagnitude;
    private float _mouseTravel;

    private readonly List<RaycastResult> _hits = new();

    static CameraControllesAssaults() => Game.GameStatics.Register(() =>
    {
        myScript = null;
        Ignorenow = false;
        _targetFieldOfView = 60f;
        speed = 20f;
    });

    public override void Awake()
    {
        Ignorenow = false;
        myScript = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(myScript, this)) myScript = null;
    }

    public override void Start()
    {
        FinalRotWithLerp = new Vector3(rotationX, rotationY, 0f);
        Transform.LocalRotation = MathX.Euler(extraXVal - rotationY, rotationX + extraYVal, 0f);
        _targetFieldOfView = 60f;
        speed = 20f;
        _targetCamera ??= GetComponent<Camera>();
        // the slider's component wakes only with the pause screen; the stored step applies from the start
        Checkslidervalue.Sensitivityvalue = Checkslidervalue.StoredStep();
    }

    /// <summary>
    /// The travel of the aim finger since it went down; past 10 pixels the look step of a tutorial is done.
    /// </summary>
    private void Trackdrag(in Touch touch)
    {
        if (touch.Phase == TouchPhase.Began) checkmagnitude = Vector2.Zero;
        checkmagnitude += touch.DeltaPosition;
        if (checkmagnitude.LengthSquared() > DragThreshold * DragThreshold) Tutorials.AimDragged();
    }

    public const float DragThreshold = 10f;

    private float ClampPitch(float pitch) => Math.Clamp(pitch, _minYAngle + _targetFieldOfView / 40f, _maxYAngle + _targetFieldOfView / 20f);

    /// <summary>
    /// The mouse's share: its own gain, whatever the window's size or the fingers down (holding fire must not
    /// double it), applied to the shown view at once.
    /// </summary>
    private void TurnByMouse(InputSystem input)
    {
        Vector2 delta = input.MouseDelta;
        if (!input.PointerCaptured || delta == Vector2.Zero || !float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) return;
        int step = Math.Clamp(Checkslidervalue.Sensitivityvalue, 0, Mousedegreesper100px.Length - 1);
        float gain = _targetFieldOfView / 60f * Mousedegreesper100px[step] / 100f;
        float yaw = delta.X * gain;
        float pitchBefore = rotationY;
        rotationX += yaw;
        rotationY = ClampPitch(rotationY + delta.Y * gain);
        FinalRotWithLerp.X += yaw;
        FinalRotWithLerp.Y += rotationY - pitchBefore;
        _mouseTravel += delta.Length();
        if (_mouseTravel > DragThreshold) Tutorials.AimDragged();
    }

    /// <summary>Degrees a second the pad's right stick turns the view at full deflection, at the middle sensitivity.</summary>
    public float Stickdegreespersecond = 120f;

    /// <summary>The pad's right stick looks around, at a pace the sensitivity scales; a push counts as the lesson's look.</summary>
    private void TurnByStick(InputSystem input, float dt)
    {
        Vector2 s = input.RightStick;
        if (s == Vector2.Zero || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return;
        int step = Math.Clamp(Checkslidervalue.Sensitivityvalue, 0, Mousedegreesper100px.Length - 1);
        float rate = Stickdegreespersecond * Mousedegreesper100px[step] / Mousedegreesper100px[Mousedegreesper100px.Length / 2];
        float gain = _targetFieldOfView / 60f * rate * dt;
        float yaw = s.X * gain;
        float pitchBefore = rotationY;
        rotationX += yaw;
        rotationY = ClampPitch(rotationY + s.Y * gain);
        FinalRotWithLerp.X += yaw;
        FinalRotWithLerp.Y += rotationY - pitchBefore;
        // a tenth of a second's full push is as much as a short swipe
        _mouseTravel += s.Length() * dt * 100f;
        if (_mouseTravel > DragThreshold) Tutorials.AimDragged();
    }

    public override void Update()
    {
        if (GameTime.TimeScale == 0f || Ignorenow) return;
        float dt = GameTime.DeltaTime;

        if (_targetCamera != null)
        {
            float fov = _targetCamera.FieldOfView;
            if (fov != _targetFieldOfView)
            {
                if (fov > _targetFieldOfView + 1f) _targetCamera.FieldOfView = fov - speed * dt;
                else if (fov < _targetFieldOfView - 1f) _targetCamera.FieldOfView = fov + speed * dt;
                else _targetCamera.FieldOfView = _targetFieldOfView;
            }
        }

        TurnByMouse(Input.System);
        TurnByStick(Input.System, GameTime.UnscaledDeltaTime);

        var touches = Input.Touches;
        int count = touches.Count;
        for (int i = 0; i < count; i++)
        {
            var touch = touches[i];
            if (touch.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
            {
                UISystem.Current.RaycastAll(touch.Position, _hits);
                for (int h = 0; h < _hits.Count; h++)
                {
                    string name = _hits[h].GameObject?.Name ?? "";
                    if (name.Contains("Joystick", StringComparison.Ordinal) || name.Contains("Zoomslider", StringComparison.Ordinal))
                    {
                        Ignorevalue = i;
                        break;
                    }
                }
            }
            if (i != Ignorevalue) Trackdrag(touch);
            if (i != Ignorevalue)
            {
                screenSize = MathF.Max(Screen.Width, Screen.Height);
                touchDeltaPosition = touch.DeltaPosition;
                touchDeltaPercentage = touchDeltaPosition / screenSize;
                int step = Math.Clamp(Checkslidervalue.Sensitivityvalue, 0, Sensitivityvalues.Length - 1);
                float gain = _targetFieldOfView / 40f * (count / 1.15f) * Sensitivityvalues[step];
                rotationX += touchDeltaPercentage.X * gain;
                rotationY += touchDeltaPercentage.Y * gain;
            }
            else if (Ignorevalue >= 0 && touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Ignorevalue = -1;
            }
            rotationY = ClampPitch(rotationY);
        }

        float t = GameTime.Time;
        extraXVal = MathF.Sin(t) / 100f;
        extraYVal = MathF.Cos(t) / 100f;
        float k = Math.Clamp(2f * dt, 0f, 1f);
        FinalRotWithLerp.X += (rotationX - FinalRotWithLerp.X) * k;
        FinalRotWithLerp.Y += (rotationY - FinalRotWithLerp.Y) * k;
        Transform.LocalRotation = MathX.Euler(extraXVal - FinalRotWithLerp.Y, FinalRotWithLerp.X + extraYVal, 0f);
    }
}

/// <summary>Binds the pause screen's sensitivity slider to the stored sensitivity step.</summary>
public sealed class Checkslidervalue : Behaviour
{
    public const int MaxStep = 10;
    public static int Sensitivityvalue = 3;
    public Slider? _Slidervalue;
    /// <summary>Shows the step as a number beside the slider.</summary>
    public Text? Valuetext;

    static Checkslidervalue() => Game.GameStatics.Register(() => Sensitivityvalue = 3);

    /// <summary>The stored step, kept inside the gain table even when the file says otherwise.</summary>
    public static int StoredStep()
    {
        int v = Engine.Storage.Prefs.GetInt(frontend.Upgradepage.Sensitivityvalue);
        if (v < 0 || v > MaxStep)
        {
            Log.Warn($"stored aim sensitivity {v} is outside 0–{MaxStep}; using {Math.Clamp(v, 0, MaxStep)}");
            v = Math.Clamp(v, 0, MaxStep);
        }
        return v;
    }

    public override void Awake()
    {
        Sensitivityvalue = StoredStep();
        if (_Slidervalue != null) _Slidervalue.OnValueChanged.Bind(this, nameof(CheckSlidervaluefunc));
    }

    public override void OnEnable()
    {
        if (_Slidervalue != null)
        {
            _Slidervalue.MinValue = 0;
            _Slidervalue.MaxValue = MaxStep;
            _Slidervalue.WholeNumbers = true;
            _Slidervalue.SetValueWithoutNotify(StoredStep());
        }
        Sensitivityvalue = StoredStep();
        ShowValue();
    }

    public void CheckSlidervaluefunc()
    {
        if (_Slidervalue == null) return;
        int step = Math.Clamp((int)MathF.Ceiling(_Slidervalue.Value), 0, MaxStep);
        Engine.Storage.Prefs.SetInt(frontend.Upgradepage.Sensitivityvalue, step);
        Sensitivityvalue = StoredStep();
        ShowValue();
    }

    private void ShowValue()
    {
        if (Valuetext != null) Valuetext.Value = Sensitivityvalue.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
