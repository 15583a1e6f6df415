namespace Dinoscope.Game.creatures;

/// <summary>What creature set-up and the shot resolver need of a flying dinosaur.</summary>
public interface IFlyingdino
{
    /// <summary>Counts toward the level's target.</summary>
    bool Considerastarget { get; set; }
    int Health { get; set; }
    /// <summary>A shot hit it with this much damage.</summary>
    void CheckHealth(int Damagevalue);
}

/// <summary>A collider a shot hands the gun's damage to: a body part of a dinosaur.</summary>
public interface IShotHitbox
{
    void Assigndamage(int applieddamagevalue);
    /// <summary>An organ or a weak point: the reticle shows its own mark for a hit here.</summary>
    bool Vital => false;
}

/// <summary>A hit volume of an animal to protect; shots reach the animal through it.</summary>
public interface IRescueanimalhitbox
{
    IRescueanimal? _Rescueanimalref { get; }
}
