using System.Numerics;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.creatures;
using Dinoscope.Game.player;

namespace Dinoscope.Game.level;

/// <summary>
/// The path arrow of the tutorials: an invisible agent that sets off from the player toward a creature and
/// draws a trail behind it. Each showing starts again from where the player stands, with a fresh trail.
/// </summary>
public sealed class Navigatetowardsplayervehicle : Behaviour, IPatharrow
{
    public static Navigatetowardsplayervehicle? Obj;

    static Navigatetowardsplayervehicle() => GameStatics.Register(() => Obj = null);

    public Transform? AIDinosaur;
    public Transform? Mainplayerobj;
    public NavMeshAgent? Thisagent;
    public TrailRenderer? Thistrail;
    public Material?[] Allmats = Array.Empty<Material?>();
    public int Materialindexnumber;
    public float dist;

    public override void Awake()
    {
        Obj = this;
        // an arrow already given to the level's tutorials stays theirs
        if (Tutorials.Patharrow == null) Tutorials.Patharrow = this;
        GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
        if (ReferenceEquals(Tutorials.Patharrow, this)) Tutorials.Patharrow = null;
    }

    public override void OnEnable()
    {
        var player = playercontroller.Obj;
        if (player != null) Mainplayerobj = player.Transform;
        if (Mainplayerobj == null) return;
        if (Thisagent != null) Thisagent.Enabled = false;
        Transform.Position = Mainplayerobj.Position;
        // the old trail goes at once; the agent sets off once it stands at the player
        Thistrail?.Clear();
        CancelInvoke();
        Invoke(nameof(setpositionnow), 0.1f);
        Invoke(nameof(Settrailclear), 0.2f);
    }

    public void setpositionnow()
    {
        if (Mainplayerobj == null || AIDinosaur == null) return;
        if (Thisagent != null)
        {
            Thisagent.Enabled = true;
            Thisagent.Warp(Transform.Position);
            Thisagent.SetDestination(AIDinosaur.Position);
        }
        dist = Vector3.Distance(Mainplayerobj.Position, AIDinosaur.Position);
        if (Thistrail == null || Allmats.Length == 0) return;
        if (Materialindexnumber < 0 || Materialindexnumber >= Allmats.Length)
        {
            Log.Warn($"path arrow: no trail material {Materialindexnumber}; using the first");
            Materialindexnumber = 0;
        }
        var mat = Allmats[Materialindexnumber];
        if (mat == null) return;
        Thistrail.SharedMaterial = mat;
        mat.SetTextureScale(Material.MainTexProperty, new Vector2(dist * 1.5f, 1f));
    }

    public void Settrailclear() => Thistrail?.Clear();

    /// <summary>
    /// Leads the player to <paramref name="creature"/> with trail material <paramref name="materialindex"/>,
    /// starting again from the player if the arrow is already on its way.
    /// </summary>
    public void Leadto(Transform creature, int materialindex)
    {
        AIDinosaur = creature;
        Materialindexnumber = materialindex;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
        GameObject.SetActive(true);
    }

    /// <summary>Leads to the first creature of the level still alive; false (and nothing shown) when none is.</summary>
    public bool Leadtofirstlivingcreature(int materialindex)
    {
        var ui = UIcontrol.Obj;
        if (ui == null) return false;
        foreach (var c in ui.AllAIbehaviours)
        {
            if (c is AIbehaviour ai && ai != null && !ai.IsDead)
            {
                Leadto(ai.Transform, materialindex);
                return true;
            }
        }
        return false;
    }
}
