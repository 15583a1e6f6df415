using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Core;

namespace Dinoscope.Game.frontend;

/// <summary>
/// What every front-end page does the same way: it slides in and out on its "Setin"/"Setout" triggers,
/// the fade overlay covers each change, and the page switches itself off a second after it leaves.
/// Each page keeps its own named operations (…up, …Down, Closepopup, Disablenow) and calls these.
/// </summary>
public static class Pagemechanics
{
    public const string Setin = "Setin";
    public const string Setout = "Setout";
    public const float Disabledelay = 1f;
    public const float Nextpagedelay = 0.5f;

    /// <summary>Show: the page on, then "Setin".</summary>
    public static void Show(GameObject page, Animator? setanim)
    {
        page.SetActive(true);
        setanim?.SetTrigger(Setin);
        Showing.Remove(page);
        Showing.Add(page);
        Leaving.Remove(page);
    }

    /// <summary>Hide, first half: "Setout"; the page's Closepopup follows.</summary>
    public static void Setoutnow(GameObject page, Animator? setanim)
    {
        setanim?.SetTrigger(Setout);
        Showing.Remove(page);
        if (!Leaving.Contains(page)) Leaving.Add(page);
    }

    // pages shown and not yet told to leave, newest last: the keyboard works on the newest one on screen
    private static readonly List<GameObject> Showing = new();
    // every page of the scene, and those sliding away; a page that shows itself without this helper is
    // still found as the one on screen
    private static readonly List<GameObject> Known = new();
    private static readonly List<GameObject> Leaving = new();

    // the lists hold the menu scene's pages: they end with it
    static Pagemechanics() => GameStatics.RegisterSceneScoped(() =>
    {
        Showing.Clear();
        Known.Clear();
        Leaving.Clear();
    });

    /// <summary>Makes a page of the menu scene known, in the order they are stacked.</summary>
    public static void Register(GameObject page)
    {
        Known.RemoveAll(p => !p.IsAlive);
        if (!Known.Contains(page)) Known.Add(page);
    }

    /// <summary>Counts a page that is on screen from the start (the main menu) as shown.</summary>
    public static void Shownatstart(GameObject page)
    {
        if (!Showing.Contains(page)) Showing.Add(page);
    }

    /// <summary>The page the player is working on: the newest shown one still on screen, or null.</summary>
    public static GameObject? Current
    {
        get
        {
            for (int i = Showing.Count - 1; i >= 0; i--)
            {
                var p = Showing[i];
                if (!p.IsAlive) { Showing.RemoveAt(i); continue; }
                if (p.ActiveInHierarchy) return p;
            }
            for (int i = Known.Count - 1; i >= 0; i--)
            {
                var p = Known[i];
                if (p.IsAlive && p.ActiveInHierarchy && !Leaving.Contains(p)) return p;
            }
            return null;
        }
    }

    /// <summary>The front-end page on screen (a popup over it does not count), or null.</summary>
    public static GameObject? CurrentPage
    {
        get
        {
            for (int i = Showing.Count - 1; i >= 0; i--)
            {
                var p = Showing[i];
                if (p.IsAlive && p.ActiveInHierarchy && Known.Contains(p)) return p;
            }
            for (int i = Known.Count - 1; i >= 0; i--)
            {
                var p = Known[i];
                if (p.IsAlive && p.ActiveInHierarchy && !Leaving.Contains(p)) return p;
            }
            return null;
        }
    }

    /// <summary>Closepopup: the fade overlay on, and the page's Disablenow a second later.</summary>
    public static void Closepopup(Behaviour page)
    {
        Menupage.Showfadeobj();
        page.Invoke(nameof(Menupage.Disablenow), Disabledelay);
    }

    /// <summary>Going to another page: its show is scheduled by name on its own instance.</summary>
    public static void Schedule(Behaviour? next, string showOperation, float delay = Nextpagedelay)
    {
        if (next == null)
        {
            Log.Warn($"front end: no page to run {showOperation} on");
            return;
        }
        next.Invoke(showOperation, delay);
    }
}
