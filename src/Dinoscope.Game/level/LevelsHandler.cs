using System.Globalization;
using Dinoscope.Engine.Core;

namespace Dinoscope.Game.level;

/// <summary>The per-level object sets of a level scene: the set named after the chosen level is shown.</summary>
public sealed class LevelsHandler : Behaviour
{
    public static LevelsHandler? Obj;

    static LevelsHandler() => GameStatics.Register(() => Obj = null);

    /// <summary>One object per level this scene serves, named "Level" + number.</summary>
    public GameObject?[] Alllevels = Array.Empty<GameObject?>();
    public GameObject?[] Infraredplayers = Array.Empty<GameObject?>();
    public GameObject? Level1players;
    /// <summary>Index of the scene's ambience clip.</summary>
    public int Themeindex;

    public override void Awake()
    {
        Obj = this;
        foreach (var set in Alllevels)
        {
            if (set == null) continue;
            if (TryLevelNumber(set.Name, out int n))
            {
                if (n == UIcontrol.Levelselected) set.SetActive(true);
            }
            else Log.Warn($"level set '{set.Name}' is not named Level<number>; left as it is");
        }
        DisableInfraredobjects(2, false);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    /// <summary>The number after the five letters "Level".</summary>
    public static bool TryLevelNumber(string name, out int number)
    {
        number = 0;
        return name.Length > 5 && name.StartsWith("Level", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>The set of the level being played, when this scene has one.</summary>
    public GameObject? CurrentLevelSet
    {
        get
        {
            foreach (var set in Alllevels)
                if (set != null && TryLevelNumber(set.Name, out int n) && n == UIcontrol.Levelselected) return set;
            return null;
        }
    }

    public void DisableInfraredobjects(int Num, bool Status)
    {
        if (Infraredplayers.Length == 0 || Num < 0 || Num >= Infraredplayers.Length || Infraredplayers[Num] == null) return;
        Infraredplayers[Num]!.SetActive(Status);
    }
}

/// <summary>Shows a scene's theme objects when the scene is created.</summary>
public sealed class Enabletheme : Behaviour
{
    public GameObject?[] Allobjects = Array.Empty<GameObject?>();

    public override void Awake()
    {
        foreach (var o in Allobjects) o?.SetActive(true);
    }
}
