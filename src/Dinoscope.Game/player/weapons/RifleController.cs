using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.level;

namespace Dinoscope.Game.player;

/// <summary>
/// What the scoped and the assault rifle share: their configuration, the hand-off to the shot resolver,
/// the delayed view switch, ejected cases, the magazine hide and the reload lock. Each gun object carries
/// exactly one of the two controllers.
/// </summary>
public abstract class RifleController : Behaviour, IRifle
{
    public const int MaxBulletshells = 10;
    /// <summary>How long a view switch waits before it shows or hides the gun.</summary>
    public const float ViewSwitchDelay = 0.05f;
    public static readonly Vector3 ShellForce = new(20f, 80f, 0f);
    public static readonly Vector3 ShellTorque = new(35f, 45f, 0f);

    // ---- stance ----
    public Vector3 normalposition, aimposition, retractPos;
    public float speed = 4f;
    public float normalFOV = 65f, aimFOV = 45f;
    public float weaponnormalFOV = 32f, weaponaimFOV = 20f;
    public float weaponnextfield;
    public Camera? Cam, weaponcamera;
    public GameObject? player, weaponRoot;
    public bool twohanded = true;

    // ---- sound and motion ----
    public AudioSource? myAudioSource, fireAudioSource;
    public AudioClip? emptySound, fireSound, readySound, reloadSound;
    public AnimationClip? fireAnim, reloadAnim, readyAnim;
    public float fireAnimSpeed = 1.1f;

    // ---- cartridges ----
    public int currentammo = 20;
    public int ammo = 200;
    /// <summary>Cartridges a reload moves from the reserve into the magazine.</summary>
    public int ammoToReload { get; set; } = 20;
    public int projectilecount = 1;
    public float spreadNormal = 0.08f, spreadAim = 0.02f, inaccuracy = 0.02f;
    public float damage = 50f, range = 100f, force = 500f;
    public float DelayForShoot;

    // ---- parts ----
    public GameObject? rayfirer, muzzle, clipShell;
    public Template? shell;
    public GameObject? shellPos;
    public float shellejectdelay;
    public List<GameObject> Bulletshells = new();
    public GameObject?[] GunMesh = Array.Empty<GameObject?>();
    public GameObject? Hands;

    // ---- state ----
    public bool canaim = true, canfire = true, canreload = true, retract;
    public bool Is_ReadyShoot, Is_Fire;
    public float audioTime;
    public bool Ignorenow;
    public playercontroller? playerscript;

    public abstract bool IsAssault { get; }

    /// <summary>A reload is in progress (class-wide for the scoped rifle, per gun for the assault rifle).</summary>
    protected abstract bool Reloading { get; set; }
    /// <summary>The main camera's field of view this rifle is heading for (class-wide for the scoped rifles).</summary>
    protected abstract float NextField { get; set; }
    public abstract void reload();

    protected weaponSway? Sway;
    private raycastfire? _resolver;

    // view switches started but not yet applied, oldest first; one is started every frame
    private struct PendingSwitch { public double Due; public bool Visible; }
    private PendingSwitch[] _switches = new PendingSwitch[16];
    private int _switchHead, _switchCount;

    private static readonly int TwohandedHash = Animator.StringToHash("twohanded");

    /// <summary>Fills in whatever the scene left out from the player rig around the gun.</summary>
    protected void FindRigParts()
    {
        var pc = playercontroller.Obj;
        if (player == null && pc != null) player = pc.GameObject;
        if (Cam == null) Cam = pc?.mycamera?.GetComponent<Camera>() ?? Camera.Main;
        if (weaponcamera == null) weaponcamera = pc?.Weaponcamera?.GetComponent<Camera>();
        if (weaponRoot == null) weaponRoot = pc?.weaponRoot;
        if (rayfirer == null) rayfirer = raycastfire._instance?.GameObject;
        Sway = GetComponent<weaponSway>();
        if (Sway != null && Sway.myCamera == null) Sway.myCamera = Cam;
        // cases share the shot-proof layer with the player and the valley's invisible walls; the layer must
        // keep colliding with itself or the player would walk through those walls (the capsule already
        // ignores dynamic bodies such as cases)
    }

    protected void SetTwohanded()
    {
        var arms = weaponRoot?.GetComponent<Animator>();
        if (arms != null && arms.HasParameter("twohanded")) arms.SetBool(TwohandedHash, twohanded);
    }

    /// <summary>The shot resolver's copy of the gun's values.</summary>
    protected void CopyToResolver()
    {
        _resolver = rayfirer?.GetComponent<raycastfire>();
        if (_resolver == null) return;
        _resolver.inaccuracy = inaccuracy;
        _resolver.damage = damage;
        _resolver.range = range;
        _resolver.force = force;
        _resolver.projectilecount = projectilecount;
    }

    protected void SendFire()
    {
        if (rayfirer != null) rayfirer.SendMessage("fire");
    }

    protected void PlayShotSound()
    {
        if (fireAudioSource == null || fireSound == null) return;
        fireAudioSource.Clip = fireSound;
        fireAudioSource.Pitch = 0.98f + 0.1f * Rng.Value;
        fireAudioSource.Play();
    }

    protected void PlayOnce(AudioClip? clip, float from)
    {
        if (myAudioSource == null || clip == null) return;
        myAudioSource.Loop = false;
        myAudioSource.Volume = 1f;
        myAudioSource.Clip = clip;
        myAudioSource.Time = from;
        myAudioSource.Play();
    }

    protected static bool ZoomHeld() => UIcontrol.Enablezoom || (DevMode.Enabled && Input.GetKey(Key.Z));
    protected static bool ShootHeld() => UIcontrol.Enableshoot || (DevMode.Enabled && Input.GetKey(Key.F));

    protected void ShowMuzzle()
    {
        if (muzzle != null && !muzzle.ActiveSelf) muzzle.SetActive(true);
    }

    // ---- the view switch ----

    protected void StartViewSwitch(bool gunVisible)
    {
        if (_switchCount == _switches.Length)
        {
            // very long frames never pile up this many; keep the newest
            _switchHead = (_switchHead + 1) % _switches.Length;
            _switchCount--;
        }
        int i = (_switchHead + _switchCount) % _switches.Length;
        _switches[i] = new PendingSwitch { Due = GameTime.TimeAsDouble + ViewSwitchDelay, Visible = gunVisible };
        _switchCount++;
    }

    protected void RunDueViewSwitches()
    {
        double now = GameTime.TimeAsDouble;
        while (_switchCount > 0 && _switches[_switchHead].Due <= now + 1e-6)
        {
            bool visible = _switches[_switchHead].Visible;
            _switchHead = (_switchHead + 1) % _switches.Length;
            _switchCount--;
            ApplyViewSwitch(visible);
        }
    }

    protected virtual void ApplyViewSwitch(bool gunVisible)
    {
        CacheRenderers();
        for (int i = 0; i < _gunRenderers.Length; i++)
        {
            var r = _gunRenderers[i];
            if (r != null && r.IsAlive) r.Enabled = gunVisible;
        }
    }

    protected void SetHandsVisible(bool visible)
    {
        CacheRenderers();
        for (int i = 0; i < _handRenderers.Count; i++)
            if (_handRenderers[i].IsAlive) _handRenderers[i].Enabled = visible;
    }

    private MeshRenderer?[] _gunRenderers = Array.Empty<MeshRenderer?>();
    private readonly List<MeshRenderer> _handRenderers = new();
    private GameObject?[]? _cachedGunMesh;
    private GameObject? _cachedHands;

    // the renderers are looked up once, again only if the scene swaps the parts
    private void CacheRenderers()
    {
        if (!ReferenceEquals(_cachedGunMesh, GunMesh))
        {
            _cachedGunMesh = GunMesh;
            _gunRenderers = new MeshRenderer?[GunMesh.Length];
            for (int i = 0; i < GunMesh.Length; i++) _gunRenderers[i] = GunMesh[i]?.GetComponent<MeshRenderer>();
        }
        if (!ReferenceEquals(_cachedHands, Hands))
        {
            _cachedHands = Hands;
            _handRenderers.Clear();
            Hands?.GetComponentsInChildren(_handRenderers, includeInactive: true);
        }
    }

    // ---- cases ----

    protected void StartShellEjection() => Invoke(nameof(Ejectshell), shellejectdelay);

    /// <summary>Makes the gun's cases when it is first readied, switched off, so the first shot builds nothing.</summary>
    protected void Prefillshells()
    {
        if (shell == null) return;
        for (int i = Bulletshells.Count - 1; i >= 0; i--) if (Bulletshells[i] == null) Bulletshells.RemoveAt(i);
        while (Bulletshells.Count < MaxBulletshells)
        {
            var made = shell.InstantiateInactive();
            Bulletshells.Add(made);
            RenderScene.Current.Preload(made);
        }
    }

    /// <summary>Throws one case out of the port: a new one while fewer than ten exist, else a resting one.</summary>
    public void Ejectshell()
    {
        if (shell == null || shellPos == null) return;
        var at = shellPos.Transform;
        for (int i = Bulletshells.Count - 1; i >= 0; i--) if (Bulletshells[i] == null) Bulletshells.RemoveAt(i);
        if (Bulletshells.Count < MaxBulletshells)
        {
            var made = shell.Instantiate(at.Position, at.Rotation);
            Push(made);
            Bulletshells.Add(made);
            return;
        }
        for (int i = 0; i < Bulletshells.Count; i++)
        {
            var c = Bulletshells[i];
            if (c.ActiveSelf) continue;
            var rb = c.GetComponent<Rigidbody>();
            if (rb != null)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
            c.SetActive(true);
            c.Transform.SetPositionAndRotation(at.Position, at.Rotation);
            Push(c);
            return;
        }
    }

    private static void Push(GameObject caseObj)
    {
        var rb = caseObj.GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.AddRelativeForce(ShellForce, ForceMode.Force);
        rb.AddRelativeTorque(ShellTorque, ForceMode.Force);
    }

    // ---- magazine hide and reload lock ----

    protected void BeginMagazineHide(float t)
    {
        clipShell?.SetActive(false);
        Invoke(nameof(Showmagazine), t);
    }

    public void Showmagazine() => clipShell?.SetActive(true);

    protected void BeginReloadLock(float t)
    {
        Reloading = true;
        canaim = false;
        _reloadFrom = GameTime.TimeAsDouble;
        _reloadFor = t;
        Invoke(nameof(Endreloadlock), t);
    }

    private double _reloadFrom;
    private float _reloadFor;

    public int Rounds => currentammo;
    public int Reserve => ammo;
    public bool IsReloading => Reloading;

    public float Reloadprogress
    {
        get
        {
            if (!Reloading) return 0f;
            if (_reloadFor <= 0f) return 1f;
            return Math.Clamp((float)((GameTime.TimeAsDouble - _reloadFrom) / _reloadFor), 0f, 1f);
        }
    }

    public void Endreloadlock()
    {
        Reloading = false;
        canaim = true;
    }

    /// <summary>
    /// Moves up to <see cref="ammoToReload"/> cartridges from the reserve; a short reserve lowers
    /// <see cref="ammoToReload"/> for good. Returns how many moved.
    /// </summary>
    protected int TakeFromReserve(out int n)
    {
        n = Math.Min(ammoToReload, ammo);
        if (n < 0) n = 0;
        ammoToReload = n;
        return n;
    }

    /// <summary>The tutorial's reload step, when a tutorial runs and waits for it.</summary>
    /// <summary>
    /// Stance for this frame: retracted, scoped (moving to the aim position at <paramref name="aimSpeed"/>) or
    /// at the hip, with the field of view each asks for.
    /// </summary>
    protected void UpdateStance(bool retract, float aimSpeed, float dt)
    {
        if (retract)
        {
            canfire = false;
            Transform.LocalPosition = MathX.MoveTowards(Transform.LocalPosition, retractPos, 5f * dt);
            NextField = normalFOV;
            weaponnextfield = weaponnormalFOV;
        }

        if (ZoomHeld() && canaim)
        {
            inaccuracy = spreadAim;
            if (Sway != null) Sway.doaim = true;
            Transform.LocalPosition = MathX.MoveTowards(Transform.LocalPosition, aimposition, aimSpeed * dt);
            StartViewSwitch(false);
            NextField = aimFOV;
            weaponnextfield = weaponaimFOV;
        }
        else
        {
            inaccuracy = spreadNormal;
            if (Sway != null) Sway.doaim = false;
            Transform.LocalPosition = MathX.MoveTowards(Transform.LocalPosition, normalposition, speed * dt);
            StartViewSwitch(true);
            NextField = normalFOV;
            weaponnextfield = weaponnormalFOV;
        }
    }

    /// <summary>An empty magazine reloads from the reserve; with none left the trigger only clicks.</summary>
    protected void CheckMagazine()
    {
        if (currentammo > 0) return;
        if (ammo <= 0)
        {
            canfire = false;
            canreload = false;
            if (Input.GetButtonDown("Fire1")) PlayOnce(emptySound, 0f);
            else canreload = true;
        }
        else reload();
    }

    protected static void TutorialReloadHook()
    {
        var tut = TutorialHook.Find();
        if (tut == null) return;
        TutorialHook.OnReload(tut);
    }
}
