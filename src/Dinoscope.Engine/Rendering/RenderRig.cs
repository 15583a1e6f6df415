using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Rendering;

/// <summary>
/// Marks a body whose mesh renderers hang on one bone tree (a creature): the renderer may draw the members
/// that share an opaque material in one call, each with its own bone matrix, instead of one call per bone.
/// A member that is hidden, swapped to another material or mesh, or on a layer the camera skips is simply
/// drawn on its own. Add it once the bones have their renderers.
/// </summary>
public sealed class RenderRig : Behaviour
{
    private RenderScene? _scene;
    private MeshRenderer[]? _members;

    /// <summary>The mesh renderers under this object when first asked, active or not.</summary>
    public IReadOnlyList<MeshRenderer> Members => _members ??= GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();

    public override void OnEnable()
    {
        _scene = RenderScene.Of(GameObject.World);
        RenderScene.Add(_scene.Rigs, this);
    }

    public override void OnDisable() => _scene?.Rigs.Remove(this);
}
