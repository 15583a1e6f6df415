using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.UI;
using Dinoscope.Game.player;

namespace Dinoscope.Game.level;

/// <summary>
/// The minimap on the HUD. Its object is the map root the level controller shows with the controls; the
/// map camera draws only while it is shown, so the intro and the final bullet pay nothing for it.
/// </summary>
public sealed class Mapcanvasref : Behaviour
{
    public static Mapcanvasref? Obj;

    static Mapcanvasref() => GameStatics.Register(() => Obj = null);

    public Camera? UIcamera;

    public override void Awake() => Obj = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    public override void Start()
    {
        var ui = UIcontrol.Obj;
        if (ui == null) return;
        UIcamera = ui.UIcamera;
        var canvas = GetComponent<Canvas>();
        if (canvas != null && UIcamera != null) canvas.WorldCamera = UIcamera;
    }

    public override void OnEnable() => SetMapCamera(true);

    public override void OnDisable() => SetMapCamera(false);

    private static void SetMapCamera(bool on)
    {
        var cam = playercontroller.Obj?.MapCamera?.GetComponent<Camera>();
        if (cam != null) cam.Enabled = on;
    }
}
