using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.UI;
using Dinoscope.Game.content.guns;
using Dinoscope.Game.content.species;

namespace Dinoscope.Game.content;

/// <summary>
/// The little 3D set behind a house ad card: a stand turning in unscaled time (a card may show while the game
/// is paused), one species or rifle on it, seen by its own camera into a picture the card shows. Built far
/// from any level or menu set, kept for the whole run, switched off while no card needs it; the model on it
/// is built when a card opens and dropped when it closes.
/// </summary>
public sealed class AdCardsTurntable : Behaviour
{
    public const string PictureTexture = "Adcardcam";
    /// <summary>Far above every level and clear of the weapon page's set.</summary>
    public static readonly Vector3 SetPosition = new(0f, 1500f, 0f);
    /// <summary>Degrees a second the stand turns.</summary>
    public float TurnSpeed = 22f;
    /// <summary>Every species is shown at this length, so a compy and a brachiosaur both fill the picture.</summary>
    public const float ShownLength = 2.3f;

    public Camera? Camera;
    public Transform? Spin;
    public GameObject? Model;

    private float _angle;

    /// <summary>The set under a root of its own (it is not a UI object), kept across scene loads.</summary>
    public static AdCardsTurntable Build(RawImage view)
    {
        var set = new GameObject("Adcardset");
        EngineObject.DontDestroyOnLoad(set);
        set.Transform.Position = SetPosition;
        var turntable = set.AddComponent<AdCardsTurntable>();

        var camGo = new GameObject("Adcardcam", set.Transform);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 28f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 30f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Colors.Rgb(0.12f, 0.13f, 0.17f);
        cam.TargetTexture = new RenderTexture(700, 480, PictureTexture);
        cam.Depth = -4;
        // the models only: no map icons, guns in hand or markers of a level underneath
        cam.CullingMask = Layers.WorldView;
        var fit = camGo.AddComponent<Turntableview>();
        fit.Camera = cam;
        fit.View = view;
        turntable.Camera = cam;

        var stand = new GameObject("Stand", set.Transform);
        var r = stand.AddComponent<MeshRenderer>();
        var b = new MeshBuilder { Color = Colors.Rgb(0.22f, 0.24f, 0.29f) };
        b.Cylinder(new Vector3(0f, -0.06f, 0f), 1.35f, 0.06f, 48);
        b.Color = Colors.Rgb(0.91f, 0.64f, 0.24f);
        b.Cylinder(new Vector3(0f, -0.085f, 0f), 1.39f, 0.025f, 48);
        r.Mesh = b.ToMesh("Adcardstand");
        r.SharedMaterial = GunFactory.GunMaterial;
        turntable.Spin = new GameObject("Spin", set.Transform).Transform;
        set.SetActive(false);
        return turntable;
    }

    /// <summary>Puts the subject on the stand and frames it; a level card has no model and leaves the set off.</summary>
    public void Show(AdCardSubject subject)
    {
        Clear();
        if (subject.Kind == AdCardKind.Level) return;
        GameObject.SetActive(true);
        _angle = 0f;
        Spin!.LocalRotation = Quaternion.Identity;
        if (subject.Kind == AdCardKind.Species) ShowSpecies(subject.Index);
        else ShowGun(subject.Index);
    }

    /// <summary>Drops the model and switches the set off.</summary>
    public void Clear()
    {
        if (Model != null) EngineObject.Destroy(Model);
        Model = null;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    private void ShowSpecies(int index)
    {
        var info = SpeciesArt.Info(index);
        float scale = ShownLength / MathF.Max(info.Length, info.Height * 1.25f);
        var template = new Template("Adcard" + info.Code, () =>
        {
            var body = SpeciesArt.Build(index, seed: 7);
            // a model on a stand: nothing to hit, no weak-point markers
            foreach (var c in body.Root.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
            foreach (var w in body.WeakPoints) w.SetActive(false);
            return body.Root;
        });
        var holder = new GameObject("Holder", Spin);
        holder.Transform.LocalScale = new Vector3(scale, scale, scale);
        // broadside to the camera at the start of the turn
        holder.Transform.LocalRotation = MathX.Euler(0f, -90f, 0f);
        template.Instantiate(holder.Transform);
        Model = holder;

        float height = info.Height * scale;
        Frame(new Vector3(0f, height * 0.5f, 0f), distance: 4.5f, lift: 0.75f);
    }

    private void ShowGun(int index)
    {
        var gun = GunCatalogue.Get(index);
        var holder = new GameObject("Holder", Spin);
        holder.Transform.LocalRotation = MathX.Euler(0f, 90f, 0f);
        var model = GunModels.Build(gun, holder.Transform, GunFactory.GunMaterial);
        model.Hands.SetActive(false);
        model.Muzzle.SetActive(false);
        var body = model.Body.GetComponent<MeshRenderer>();
        if (body?.Mesh != null) model.Model.Transform.LocalPosition = -body.Mesh.Bounds.Center;
        holder.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        holder.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Model = holder;
        Frame(new Vector3(0f, 0.3f, 0f), distance: 4.3f, lift: 0.45f);
    }

    private void Frame(Vector3 target, float distance, float lift)
    {
        var cam = Camera!.Transform;
        var at = SetPosition + target;
        cam.Position = at + new Vector3(0f, lift, -distance);
        cam.Rotation = MathX.LookRotation(at - cam.Position);
    }

    public override void Update()
    {
        if (Spin == null) return;
        _angle = (_angle + TurnSpeed * GameTime.UnscaledDeltaTime) % 360f;
        Spin.LocalRotation = MathX.Euler(0f, _angle, 0f);
    }
}
