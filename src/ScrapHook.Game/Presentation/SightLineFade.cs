using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Keeps a thin trigger box along the line from the camera to what it follows, so scenery standing in between
/// (props on <see cref="FadingSceneryLayer"/> with an <see cref="ITranparentOnClose"/>) turns see-through. The box
/// lives on its own layer that meets only that scenery, so cars, parts and harpoons never notice it.
/// </summary>
public sealed class SightLineFade : Behaviour
{
    public const int FadingSceneryLayer = 29;
    public const int SightLineLayer = 30;

    /// <summary>Width of the line of sight, and how much of it next to the followed object is left out.</summary>
    public float thickness = 0.8f;
    public float clearanceAtTarget = 1.5f;

    public CameraManager? cameraManager;

    [NonCopied]
    private BoxCollider? box;

    protected override void Awake()
    {
        for (var layer = 0; layer < 32; layer++)
        {
            Engine.Physics.IgnoreLayerCollision(SightLineLayer, layer, layer != FadingSceneryLayer);
        }
        var holder = new SceneObject(Engine, "SightLine") { Layer = SightLineLayer };
        holder.AddComponent<Rigidbody>().isKinematic = true;
        box = holder.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = new Vector3(thickness, thickness, 0.1f);
        });
        holder.AddComponent<TransperentTrigger>();
    }

    protected override void LateUpdate()
    {
        if (!box.IsAlive() || cameraManager?.currentCam?.target is not { } target || !target.IsAlive())
        {
            return;
        }
        var from = Transform.Position;
        var to = target.Position;
        var along = to - from;
        var length = along.Length() - clearanceAtTarget;
        if (length < 0.5f)
        {
            return;
        }
        var direction = along / along.Length();
        // A new size makes the physics shape anew, so the box's length moves in whole metres (the camera's distance
        // hardly changes in a fight) and the box is slid to keep its far end clear of the target.
        var boxLength = MathF.Max(1f, MathF.Floor(length));
        box!.Transform.Position = from + direction * (length - boxLength * 0.5f);
        box.Transform.Rotation = MathX.LookRotation(direction, Vector3.UnitY);
        var size = new Vector3(thickness, thickness, boxLength);
        if (box.size != size)
        {
            box.size = size;
        }
    }
}
