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
        newpos = Clamped(playerpos);
        var m = cam - newpos;
        Mappos = new Vector3(m.X, 0f, m.Z);
        Iconobj.Transform.Position = Mappos;
    }

    /// <summary>
    /// Where the icon of a creature at <paramref name="creature"/> goes on the map seen from
    /// <paramref name="mapcamera"/>: at the creature's own place within <see cref="MapRange"/> of the camera
    /// (the camera's height counts), else on that range in the creature's direction; always on the ground plane.
    /// </summary>
    public static Vector3 Mapposition(Vector3 mapcamera, Vector3 creature)
    {
        var m = mapcamera - Clamped(mapcamera - new Vector3(creature.X, 0f, creature.Z));
        return new Vector3(m.X, 0f, m.Z);
    }

    private static Vector3 Clamped(Vector3 v)
    {
        float len = v.Length();
        return len > MapRange ? v * (MapRange / len) : v;
    }

    public override void OnDestroy()
    {
        if (Iconobj != null && Iconobj.Transform.Parent == null) EngineObject.Destroy(Iconobj);
    }
}
