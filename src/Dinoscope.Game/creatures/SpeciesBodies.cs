using Dinoscope.Game.content.species;

namespace Dinoscope.Game.creatures;

/// <summary>The walking species' bodies from the species art, with the values the behaviour takes from them.</summary>
public static class SpeciesBodies
{
    public static (CreatureParts Parts, CreatureStats Stats) Build(CreateAI.AItype species, int seed)
    {
        var body = SpeciesArt.Build((int)species, seed);
        var info = body.Info;
        var parts = new CreatureParts
        {
            Root = body.Root,
            Animator = body.Animator,
            Head = body.Head,
            Brain = body.Brain,
            Lungs = body.Lungs,
            Heart = body.Heart,
            Weakpoints = new List<GameObject>(body.WeakPoints),
            Renderers = body.Renderers,
            XrayMaterials = body.XRayMaterials,
            HealthbarAnchor = body.HealthBarAnchor,
            HeadPoint = body.HeadPosition,
            Blocker = body.BlockingCollider,
        };
        // the head is listed among the body parts too; it gets its own hitbox once
        foreach (var p in body.BodyParts)
            if (!ReferenceEquals(p, body.Head)) parts.BodyParts.Add(p);

        var stats = new CreatureStats
        {
            SpeciesName = info.Code,
            Diet = info.IsMeatEater ? AIbehaviour.AIType.Carnival : AIbehaviour.AIType.Henrival,
            Walkspeed = info.WalkSpeed,
            Runspeed = info.RunSpeed,
            Attackrange = info.AttackRange,
            Targetattackrange = info.AttackRange,
            Alertrange = info.NoticeRange,
            AgentRadius = info.FootprintRadius,
            Size = info.RoarSize,
            RoarPitch = info.RoarPitch,
            HealthbarWidth = Math.Clamp(info.Length * 0.18f, 0.8f, 3f),
            // a big animal needs the final-bullet camera to stand further off
            Camoffsetvalue = (int)MathF.Max(5f, MathF.Round(info.Length * 0.6f)),
        };
        return (parts, stats);
    }
}
