namespace Dinoscope.Game.creatures;

/// <summary>
/// One body-part collider of a dinosaur. Shots hand it the gun's damage; it multiplies, names the part and
/// passes the hit to its creature. Organs hit a hundred times harder; weak points wait to be shown.
/// </summary>
public sealed class Hitbox : Behaviour, IShotHitbox
{
    public enum Bodypart { Otherpart = 0, Brain = 1, Lungs = 2, Heart = 3, Weakpoint = 4 }

    public const string HitboxTag = "Hitbox";
    public const string HeadTag = "Head";
    public const string HeadName = "Head";

    public AIbehaviour? _AIplayerbehaivour;
    public int Damagemultiplier = 1;
    public Bodypart Thisbodypart = Bodypart.Otherpart;

    private bool _registered;

    public override void Awake() => Register();

    /// <summary>Sorts this hitbox into its creature's sets; runs once, before the creature starts.</summary>
    public void Register()
    {
        if (_registered) return;
        _registered = true;
        var owner = _AIplayerbehaivour;
        switch (Thisbodypart)
        {
            case Bodypart.Weakpoint:
                // weak points are offered one at a time later; one first woken by being shown stays shown
                if (owner == null || !owner.HasStarted) GameObject.SetActive(false);
                break;
            case Bodypart.Otherpart:
                if (owner != null && !owner.Allotherbodyparts.Contains(GameObject)) owner.Allotherbodyparts.Add(GameObject);
                break;
            default:
                if (owner != null && !owner.Mainbodyparts.Contains(GameObject)) owner.Mainbodyparts.Add(GameObject);
                Damagemultiplier = AIbehaviour.OrganMultiplier;
                break;
        }
        if (owner == null) Log.Warn($"hitbox '{GameObject.Name}' belongs to no creature; its hits do nothing");
    }

    public bool Vital => Thisbodypart != Bodypart.Otherpart;

    /// <summary>Called by the shot resolver with the gun's damage.</summary>
    public void Assigndamage(int applieddamagevalue)
    {
        var owner = _AIplayerbehaivour;
        if (owner == null) return;
        owner.LastHitbox = this;
        owner.CheckHealth(applieddamagevalue * Damagemultiplier, (int)Thisbodypart);
    }
}
