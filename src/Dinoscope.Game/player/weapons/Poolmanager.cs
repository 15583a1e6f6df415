using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.player;

/// <summary>
/// Reusable hit effects. Each entry is filled to its maximum when the level starts (and would grow one
/// instance per request if it were not); a request hands out the oldest instance that has switched itself
/// off; when all are busy the effect is simply not shown.
/// </summary>
public sealed class Poolmanager : Behaviour
{
    /// <summary>One kind of effect and the instances made of it so far.</summary>
    public sealed class TypeofBullets
    {
        public Template? Objecttoinstantiate;
        public int Maximumvalue = 10;
        /// <summary>Instances in creation order; free exactly when inactive. Never destroyed by the pool.</summary>
        public List<GameObject> Objectpool = new();
    }

    /// <summary>Entry indices the game asks for.</summary>
    public const int Bloodeffect = 0, Surfaceimpact = 2, Watersplash = 3;

    public static Poolmanager? Obj;

    public TypeofBullets?[] Allbulletobjects = Array.Empty<TypeofBullets?>();

    private bool _warnedIndex;

    static Poolmanager() => GameStatics.Register(() => Obj = null);

    public override void Awake() => Obj = this;

    // the whole pool is made while the level loads: the first hit must not build effects mid-fight
    public override void Start() => Prefill();

    /// <summary>Makes every entry's instances now, switched off and ready to hand out.</summary>
    public void Prefill()
    {
        for (int e = 0; e < Allbulletobjects.Length; e++)
        {
            var entry = Allbulletobjects[e];
            if (entry?.Objecttoinstantiate == null) continue;
            var pool = entry.Objectpool;
            while (pool.Count < entry.Maximumvalue)
            {
                var made = entry.Objecttoinstantiate.InstantiateInactive();
                pool.Add(made);
                RenderScene.Current.Preload(made);
            }
        }
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    /// <summary>A ready effect of entry <paramref name="indexvalue"/>, or null when that entry is used up.</summary>
    public GameObject? GetPoolobject(int indexvalue)
    {
        if ((uint)indexvalue >= (uint)Allbulletobjects.Length || Allbulletobjects[indexvalue] is not { } entry)
        {
            if (!_warnedIndex) Log.Warn($"Poolmanager on '{Name}' has no effect entry {indexvalue}; effect skipped");
            _warnedIndex = true;
            return null;
        }
        var pool = entry.Objectpool;
        // instances destroyed by someone else (a scene tear-down) no longer count
        for (int i = pool.Count - 1; i >= 0; i--) if (pool[i] == null) pool.RemoveAt(i);

        if (pool.Count < entry.Maximumvalue)
        {
            if (entry.Objecttoinstantiate == null) return null;
            var made = entry.Objecttoinstantiate.Instantiate();
            pool.Add(made);
            return made;
        }
        for (int i = 0; i < pool.Count; i++)
        {
            var o = pool[i];
            if (o.ActiveSelf) continue;
            o.SetActive(true);
            return o;
        }
        return null;
    }
}
