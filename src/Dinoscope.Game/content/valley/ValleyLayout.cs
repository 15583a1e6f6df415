using System.Numerics;

namespace Dinoscope.Game.content.valley;

/// <summary>
/// Where things are in the valley: the features the heightmap is shaped from, the forests and the named
/// places (the level starts are in the level records). Coordinates are world metres, x east, z north, the valley centred on 0.
/// </summary>
internal static class ValleyLayout
{
    /// <summary>Half the side of the square map.</summary>
    public const float HalfSize = 192f;
    public const float CellSize = 2f;
    public const int Samples = (int)(2 * HalfSize / CellSize) + 1;
    /// <summary>Half the side of the square the player and the creatures are kept inside.</summary>
    public const float PlayableHalfSize = 158f;

    public const float WaterLevel = 1.2f;
    /// <summary>How far below the surface the wading floor lies (the deepest the player ever stands).</summary>
    public const float WadingDepth = 0.45f;

    // the lake: an ellipse with a wavy shore
    public static readonly Vector2 LakeCenter = new(72f, 58f);
    public const float LakeMajor = 46f, LakeMinor = 31f;
    /// <summary>Yaw of the lake's long axis in degrees (positive turns from +Z toward +X).</summary>
    public const float LakeYaw = 62f;

    public readonly record struct Hill(Vector2 Center, float Height, float Radius);

    public static readonly Hill[] Hills =
    {
        new(new Vector2(-72f, 96f), 17f, 30f),   // the hill top with the long view
        new(new Vector2(16f, 118f), 9f, 24f),    // north hill
        new(new Vector2(-124f, -38f), 10f, 26f), // west shoulder
        new(new Vector2(-34f, -52f), 5.5f, 17f), // meadow knoll
        new(new Vector2(128f, 104f), 11f, 26f),  // north-east, behind the lake
        new(new Vector2(34f, -128f), 8f, 26f),   // south
    };

    /// <summary>The rock outcrop: a raised, broken table of stone on the eastern hill.</summary>
    public static readonly Vector2 OutcropCenter = new(102f, -68f);
    public const float OutcropRadius = 26f, OutcropHeight = 11f;
    /// <summary>The side of the outcrop that ramps down to the meadow.</summary>
    public static readonly Vector2 OutcropRampDirection = Vector2.Normalize(new Vector2(-0.75f, 0.66f));

    public enum ForestKind { Conifer, Broadleaf, Mixed }

    public readonly record struct Forest(Vector2 Center, float Radius, ForestKind Kind, float Density);

    public static readonly Forest[] Forests =
    {
        new(new Vector2(-118f, 22f), 40f, ForestKind.Conifer, 0.85f),
        new(new Vector2(-82f, -108f), 34f, ForestKind.Mixed, 0.75f),
        new(new Vector2(-42f, 138f), 30f, ForestKind.Conifer, 0.8f),
        new(new Vector2(132f, -132f), 32f, ForestKind.Conifer, 0.75f),
        new(new Vector2(126f, 40f), 26f, ForestKind.Broadleaf, 0.7f),
        new(new Vector2(58f, 126f), 28f, ForestKind.Mixed, 0.7f),
        new(new Vector2(-8f, -150f), 34f, ForestKind.Mixed, 0.6f),
        new(new Vector2(-140f, 110f), 30f, ForestKind.Conifer, 0.8f),
        new(new Vector2(40f, -58f), 13f, ForestKind.Broadleaf, 0.6f), // a copse in the meadows
        new(new Vector2(-70f, 42f), 12f, ForestKind.Broadleaf, 0.55f),
    };

    /// <summary>Open ground kept clear of trees (meadows and the lines of sight of the starts).</summary>
    public readonly record struct Clearing(Vector2 Center, float Radius);

    public static readonly Clearing[] Meadows =
    {
        new(new Vector2(-14f, 6f), 42f),
        new(new Vector2(-8f, -86f), 28f),
        new(new Vector2(66f, -18f), 26f),
        new(new Vector2(-96f, 70f), 20f),
    };

    /// <summary>The loop a waypoint runner follows: round the central meadow, clear of the lake and the copses.</summary>
    public static readonly Vector2[] RunnerLoop =
    {
        new(-66f, 4f), new(-58f, 34f), new(-34f, 52f), new(-2f, 56f), new(24f, 40f), new(36f, 12f),
        new(32f, -22f), new(10f, -44f), new(-22f, -50f), new(-50f, -36f), new(-66f, -18f),
    };
}
