using System.Globalization;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.content.guns;
using Dinoscope.Game.content.species;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content;

/// <summary>What a house ad card can promote: always something of this game.</summary>
public enum AdCardKind { Species, Gun, Level }

/// <summary>One line of a card's fact list: a small heading over its value.</summary>
public readonly record struct AdCardFact(string Heading, string Value);

/// <summary>
/// What one card shows: the kind and the catalogue number of its subject (species index, gun number,
/// level number) and the words printed beside the picture.
/// </summary>
public sealed record AdCardSubject(AdCardKind Kind, int Index, string Tag, string Title, string Subtitle, AdCardFact[] Facts, string Call);

/// <summary>
/// Picks and describes the subjects of the house ad cards from the species, gun and level catalogues.
/// The kinds take turns; within a kind the subject is drawn from the caller's seeded stream, so a card never
/// shifts the hunt's own random draws.
/// </summary>
public static class AdCardsSubjects
{
    private static readonly AdCardKind[] Turns = { AdCardKind.Species, AdCardKind.Gun, AdCardKind.Level };

    /// <summary>The subject of turn <paramref name="turn"/>; a kind with nothing to show (no level left locked) passes its turn on.</summary>
    public static AdCardSubject Pick(int turn, Random random)
    {
        for (int step = 0; step < Turns.Length; step++)
        {
            var kind = Turns[(int)((uint)(turn + step) % Turns.Length)];
            var subject = Random(kind, random);
            if (subject != null) return subject;
        }
        return Species(SpeciesArt.Walking[0]);
    }

    /// <summary>A random subject of that kind, or null when the kind has none (every level unlocked).</summary>
    public static AdCardSubject? Random(AdCardKind kind, Random random)
    {
        switch (kind)
        {
            case AdCardKind.Species:
                var walking = SpeciesArt.Walking;
                return Species(walking[random.Next(walking.Count)]);
            case AdCardKind.Gun:
                var guns = GunCatalogue.All;
                return Gun(guns[random.Next(guns.Count)]);
            default:
                int first = FirstLockedLevel();
                var levels = LevelCatalogue.Shipped;
                if (first > levels.Count) return null;
                return Level(levels.Records[random.Next(first, levels.Count + 1) - 1]);
        }
    }

    /// <summary>The lowest level number the player has not unlocked yet (one past the catalogue when all are).</summary>
    public static int FirstLockedLevel() => Math.Max(1, Prefs.GetInt(Upgradepage.Totalmissionsunlocked, 1)) + 1;

    public static AdCardSubject Species(SpeciesInfo s)
    {
        string size = $"{Metres(s.Length)} long, {Metres(s.Height)} tall";
        string diet = s.IsMeatEater ? "Meat eater: charges when it sees you" : "Plant eater: bolts when it sees you";
        return new AdCardSubject(AdCardKind.Species, s.Index, "MEET THE HUNTED", s.Name.ToUpperInvariant(),
            s.IsMeatEater ? "Predator" : "Grazer",
            new[] { new AdCardFact("SIZE", size), new AdCardFact("DIET", diet) },
            "Track it down in the missions");
    }

    public static AdCardSubject Gun(GunInfo g)
    {
        string family = g.Class switch
        {
            GunClass.Sniper => "Bolt-action sniper rifle",
            GunClass.Assault => "Automatic rifle",
            _ => "Scoped hunting rifle",
        };
        var shown = g.Shown;
        return new AdCardSubject(AdCardKind.Gun, g.Index, "ON THE WEAPON PAGE", g.Name.ToUpperInvariant(), family,
            new[]
            {
                new AdCardFact("POWER", Num(shown.Powervalue)),
                new AdCardFact("DAMAGE", Num(shown.Damage)),
                new AdCardFact("BULLETS", Num(shown.Bullets)),
                new AdCardFact("INFRARED", shown.Infrared ? "Yes" : "No"),
            },
            g.Price > 0 ? CoinText.Of(g.Price) + " coins on the weapon page" : "Yours from the start");
    }

    public static AdCardSubject Level(LevelRecord r)
    {
        string theme = themes.ThemeCatalog.WorldName(r.Theme);
        if (r.Infrared) theme = theme.Length > 0 ? "INFRARED · " + theme : "INFRARED";
        return new AdCardSubject(AdCardKind.Level, r.Number, "LOCKED LEVEL", "LEVEL " + Num(r.Number), theme,
            new[]
            {
                new AdCardFact("OBJECTIVE", r.Info.Leveltargettextstring),
                new AdCardFact("REWARD", CoinText.Gain(r.Reward) + " coins"),
            },
            r.Number > 1 ? $"Win level {Num(r.Number - 1)} to open it" : "Open it from the missions");
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Metres(float m) => m.ToString(m < 10f ? "0.#" : "0", CultureInfo.InvariantCulture) + " m";
}
