using System.Numerics;
using Dinoscope.Game.content;
using Dinoscope.Game.player;

namespace Dinoscope.Game.creatures;

/// <summary>
/// A creature's minimap icon. Death switches it off through <see cref="DontChecknow"/>, the icon and the
/// component's enabled flag.
/// </summary>
public sealed class CheckMapobject : Behaviour
{
    public GameObject? Iconobj;
    public bool DontChecknow;
    public GameObject? Playerobj;
    public playercontroller? _playerref;
    public Vector3 playerpos, newpos, currentpos, Mappos;

    public const float MapRange = 58f;

    public override void Start()
    {
        if (playercontroller.Obj != null)
        {
            _playerref = playercontroller.Obj;
            Playerobj = _playerref.GameObject;
        }
        Iconobj ??= Minimap.Icon(IconKind(), GameObject.Name + " map icon");
        Iconobj.Transform.Position = Transform.Position;
        Iconobj.Transform.SetParent(null, true);
        Iconobj.Transform.LocalScale = new Vector3(Minimap.IconScale, Minimap.IconScale, Minimap.IconScale);
    }

    /// <summary>Targets, look-alikes and protected animals read apart on the map.</summary>
    private MapIconKind IconKind()
    {
        if (GetComponent<IRescueanimal>() != null) return MapIconKind.Protected;
        bool target = GetComponent<AIbehaviour>()?.Considerastarget ?? GetComponent<IFlyingdino>()?.Considerastarget ?? true;
        return target ? MapIconKind.Target : MapIconKind.Other;
    }

    public override void LateUpdate()
    {
        if (DontChecknow || _playerref == null || Iconobj == null) return;
        var mapcam = _playerref.MapCamera;
        if (mapcam == null) return;
        var p = Transform.Position;
        currentpos = new Vector3(p.X, 0f, p.Z);
        var cam = mapcam.Transform.Position;
        playerpos = cam - currentpos;
        float len = playerpos.Length();
        newpos = len > MapRange ? playerpos * (MapRange / len) : playerpos;
        var m = cam - newpos;
        Mappos = new Vector3(m.X, 0f, m.Z);
        Iconobj.Transform.Position = Mappos;
    }

    public override void OnDestroy()
    {
        if (Iconobj != null && Iconobj.Transform.Parent == null) EngineObject.Destroy(Iconobj);
    }
}
