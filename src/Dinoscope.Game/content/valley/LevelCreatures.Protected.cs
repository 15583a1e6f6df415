/*
 * Instantiates a level's protected animals around the player's start; Populate calls it before
 * placing the creatures, since Place looks up their targets by index in the returned list.
 */
using System.Numerics;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content.valley;

public static partial class LevelCreatures
{
    /// <summary>The level's animals to protect, built in place; their hunters' markers point at them.</summary>
    private static IReadOnlyList<Transform> PlaceProtected(ValleyInfo valley, int level, Transform parent, Vector3 start, float startYaw, LevelRecord record)
    {
        var animals = record.Protected;
        if (animals.Count == 0) return Array.Empty<Transform>();
        var placed = new List<Transform>(animals.Count);
        for (int i = 0; i < animals.Count; i++)
        {
            var a = animals[i];
            // Bearing is relative to the start's yaw: yaw 90 with bearing 0 and distance 10 gives
            // start.X + 10.
            float yaw = (startYaw + a.Bearing) * MathX.Deg2Rad;
            var at = Dry(valley, new Vector2(start.X + MathF.Sin(yaw) * a.Distance, start.Z + MathF.Cos(yaw) * a.Distance), level);
            // Measured after Dry may have moved the spot, so a Facing of 0 still looks at the
            // start.
            var look = start - at;
            float facing = MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg + a.Facing;
            var animal = RescueanimalAssembly.Template(a.Animal, a.Seed)
                .Instantiate(at, MathX.Euler(0f, facing, 0f), parent);
            animal.Name = $"{a.Animal} (protect)";
            placed.Add(animal.Transform);
        }
        return placed;
    }
}
