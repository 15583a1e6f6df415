using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.content.species;

/// <summary>
/// One built creature body: bones, meshes, material sets, hit volumes and animator, with no game logic on it.
/// Every renderer has the same two material slots — slot 0 the skin, slot 1 the organs (hidden in the normal
/// set, glowing in the X-ray set) — so a whole set can be put on every renderer slot for slot.
/// Hit volume objects carry a collider and the tag "Hitbox" ("Head" for the head) and wait for their
/// hitbox component; weak points start switched on, each with its glowing marker as first child (layer 11).
/// </summary>
public sealed record CreatureBody(
    SpeciesInfo Info,
    GameObject Root,
    Transform Pelvis,
    IReadOnlyDictionary<string, Transform> Bones,
    MeshRenderer[] Renderers,
    Material[] NormalMaterials,
    Material[] XRayMaterials,
    GameObject Head,
    GameObject Brain,
    GameObject Lungs,
    GameObject Heart,
    GameObject[] BodyParts,
    GameObject[] WeakPoints,
    GameObject BlockingCollider,
    Transform HeadPosition,
    Transform HealthBarAnchor,
    Animator Animator)
{
    /// <summary>The three organ volumes: brain, lungs, heart.</summary>
    public GameObject[] Organs => new[] { Brain, Lungs, Heart };

    /// <summary>Triangles drawn for the body (skin, organs and weak-point markers).</summary>
    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var r in Renderers) n += r.Mesh?.TriangleCount ?? 0;
            foreach (var w in WeakPoints)
                foreach (var r in w.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) n += r.Mesh?.TriangleCount ?? 0;
            return n;
        }
    }
}
