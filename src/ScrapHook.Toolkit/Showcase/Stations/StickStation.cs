/*
 * Wires an on-screen joystick to a pointer object that hangs above a tilted, finely divided plane.
 * Build creates the stick in the panel and the plane, pointer and marker under one holder on the
 * stage, then hands the stick and marker to a StickDriver on the pointer. Each frame the driver
 * turns the stick's axes into a sideways move of the pointer and casts a ray straight down to find
 * where the marker belongs.
 */
using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>The self-contained stick drives a marker; the pointer over the marker dents a deformable plane.</summary>
public sealed class StickStation : IToolkitStation
{
    public static readonly Color PlaneColor = new(0.55f, 0.62f, 0.7f);
    public static readonly Color MarkerColor = new(1f, 0.45f, 0.2f);

    public string Title => "UIJoystick";

    public string Hint => "Drag the stick: the Pointer over the marker dents the plane (MeshDeformer).";

    public void Build(ToolkitStationArea area)
    {
        var back = RectTransform.Create("Stick", area.Content.Transform);
        back.Place(new Vector2(0.22f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(84f, 84f), Vector2.Zero);
        var backImage = back.SceneObject.AddComponent<Image>();
        backImage.CornerRadius = 42f;
        var knob = RectTransform.Create("Knob", back.Transform);
        knob.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(38f, 38f), Vector2.Zero);
        var knobImage = knob.SceneObject.AddComponent<Image>();
        knobImage.CornerRadius = 19f;
        // The knob covers part of the background, so it is left out of raycasts and a press on it
        // reaches the object that holds UIJoystick.
        knobImage.RaycastTarget = false;
        var stick = back.SceneObject.AddComponent<UIJoystick>(j =>
        {
            j.StickRect = knob;
            j.CenterReference = back;
            j.Radio = 8f;
            j.NormalColor = new Color(1f, 1f, 1f, 0.35f);
            j.PressColor = new Color(0.6f, 0.85f, 1f, 0.9f);
            j.Duration = 0.2f;
        });

        // The plane leans toward the camera, so dents pressed straight down face the viewer.
        var holder = new SceneObject(area.Engine, "Deform stage", area.Stage).Transform;
        holder.LocalPosition = new Vector3(2.2f, 0f, 0f);
        var plane = new SceneObject(area.Engine, "Plane", holder);
        plane.Transform.LocalRotation = MathX.Euler(-65f, 0f, 0f);
        plane.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.CreateGrid(6.5f, 7f, 100, 100);
            r.SharedMaterial = new Material { Color = PlaneColor };
        });
        // This thin box is what the driver's downward ray can hit. A box cannot take the shape of
        // the dents, so the marker follows the flat plane.
        plane.AddComponent<BoxCollider>().size = new Vector3(6.5f, 0.05f, 7f);
        var deformer = plane.AddComponent<MeshDeformer>();

        var pointerObject = new SceneObject(area.Engine, "Pointer", holder);
        // High enough to clear the tilted plane, whose raised edge reaches about 3.5 * sin 65° =
        // 3.2, and near enough for the driver's 20-unit ray.
        pointerObject.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        pointerObject.AddComponent<Pointer>(p =>
        {
            p.meshDeformer = deformer;
            p.radius = 0.35f;
            p.force = -0.25f;
            p.updateNormals = true;
        });
        var marker = new SceneObject(area.Engine, "Marker", holder);
        marker.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.CreateSphere(0.22f);
            r.SharedMaterial = new Material { Color = MarkerColor };
        });
        var driver = pointerObject.AddComponent<StickDriver>();
        driver.stick = stick;
        driver.marker = marker.Transform;
    }
}

/// <summary>Moves the pointer from the stick's axes (x across the plane, z up its slope) and shows the marker where it presses.</summary>
public sealed class StickDriver : Behaviour
{
    public const float Speed = 0.6f;
    public const float HalfWidth = 3f;
    public const float HalfDepth = 1.3f;

    public UIJoystick stick = null!;
    public Transform marker = null!;

    protected override void Update()
    {
        var local = Transform.LocalPosition;
        var step = Speed * Time.DeltaTime;
        var x = Math.Clamp(local.X + stick.Horizontal * step, -HalfWidth, HalfWidth);
        // An axis value of 1 moves x by 0.6 units a second but z by only 0.24. The limits keep the
        // pointer over the plane: half its width is 3.25, and the tilt shortens its half depth to
        // 3.5 * cos 65°, about 1.48.
        var z = Math.Clamp(local.Z + stick.Vertical * step * 0.4f, -HalfDepth, HalfDepth);
        Transform.LocalPosition = new Vector3(x, local.Y, z);
        // The ray's result also decides visibility, so hit is read below only when something was
        // struck.
        marker.SceneObject.SetActive(Engine.Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, 20f));
        if (marker.SceneObject.ActiveSelf)
        {
            marker.Position = hit.point;
        }
    }
}
