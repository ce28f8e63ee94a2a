using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Showcase;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// The toolkit scene's station for the level movers: a drag slides a box sideways, and a pointer on the box turns
/// by how far a trailing ball lags behind it. Dragging counts only when it starts over this station.
/// </summary>
public sealed class MoverStation : IToolkitStation
{
    public static readonly Color BodyColor = new(0.35f, 0.75f, 0.45f);
    public static readonly Color TrailColor = new(0.95f, 0.85f, 0.3f);

    public string Title => "Level movers";

    public string Hint => "Drag over this panel: the box slides (MousePositionController), its arrow turns (Rotator).";

    public void Build(ToolkitStationArea area)
    {
        // Tilted toward the camera so a turn about the upright axis shows.
        var holder = new SceneObject(area.Engine, "Mover stage", area.Stage).Transform;
        holder.LocalRotation = MathX.Euler(-35f, 0f, 0f);
        var slider = new SceneObject(area.Engine, "Slider", holder);
        var controller = slider.AddComponent<MousePositionController>(m =>
        {
            m.clampBoundMinX = -4f;
            m.clampBoundMaxX = 4f;
        });
        Part(slider.Transform, "Body", SharedMeshes.Box(new Vector3(2f, 0.8f, 2f)), BodyColor, Vector3.Zero);

        var arrow = new SceneObject(area.Engine, "Arrow", slider.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        Part(arrow.Transform, "Shaft", SharedMeshes.Box(new Vector3(0.35f, 0.3f, 3f)), Color.White, new Vector3(0f, 0f, 0.8f));
        Part(arrow.Transform, "Tip", SharedMeshes.Box(new Vector3(0.9f, 0.3f, 0.6f)), Color.White, new Vector3(0f, 0f, 2.4f));

        // The follower trails the slider in the same space; its ball hangs below so both stay in view.
        var follower = new SceneObject(area.Engine, "Trail", holder).Transform;
        Part(follower, "Ball", SharedMeshes.Sphere(0.45f), TrailColor, new Vector3(0f, -2.2f, 0f));
        arrow.AddComponent<Rotator>(r =>
        {
            r.lerpFollower = follower;
            r.refPoint = slider.Transform;
            r.rotateSpeed = 25f;
        });
        var gate = area.Content.SceneObject.AddComponent<DragGate>();
        gate.controller = controller;
        gate.area = area.Content;
    }

    private static Transform Part(Transform parent, string name, Mesh mesh, Color color, Vector3 at)
    {
        var part = new SceneObject(parent.SceneObject.Engine, name, parent);
        part.Transform.LocalPosition = at;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = new Material { Color = color };
        });
        return part.Transform;
    }
}

/// <summary>Lets the slider move only for drags that start over the station, so other stations' drags leave it be.</summary>
public sealed class DragGate : Behaviour
{
    public MousePositionController controller = null!;
    public RectTransform area = null!;

    protected override void Update()
    {
        var input = Engine.Input;
        if (!input.GetMouseButtonDown(MouseButton.Left))
        {
            return;
        }
        controller.canMove = RectTransformUtility.RectangleContainsScreenPoint(area, input.MousePosition, null);
        // The press may have come before this frame's physics steps saw the slider allowed to move: take it here.
        controller.firstClickXMousePos = controller.MousePosFromDirection(input.MousePosition.X);
        controller.firstClickXPosition = controller.Transform.LocalPosition.X;
    }
}
