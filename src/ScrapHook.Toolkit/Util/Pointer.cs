using System.Numerics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Presses a deformable mesh below it: each frame it casts a ray straight down, up to <see cref="distance"/>, and
/// asks the mesh deformer on the object it hits to set the vertices within <see cref="radius"/> of the hit point to
/// the height <see cref="force"/>. Works only while <see cref="meshDeformer"/> is set.
/// </summary>
public sealed class Pointer : Behaviour
{
    public float distance = 100f;
    public float radius = 1f;
    public float force = 10f;

    /// <summary>Whether the dented mesh's normals are worked out again (smooth shading over the dent).</summary>
    public bool updateNormals;

    public MeshDeformer? meshDeformer;

    protected override void Update()
    {
        if (meshDeformer is null)
        {
            return;
        }
        if (!Engine.Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, distance))
        {
            return;
        }
        if (hit.collider?.SceneObject.GetComponent<MeshDeformer>() is { } deformer)
        {
            deformer.updateNormals = updateNormals;
            deformer.Deform(hit.point, radius, force);
        }
    }
}
