/*
 * Places a crate and a car between a camera and its target and checks that the crate's renderer
 * fades and later recovers, while the car gets no trigger contact from the sight line.
 * SightLineFade works from the camera rig, and FadingScenery on the crate names the renderers to
 * fade.
 */
using System.Numerics;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using static ScrapHook.Game.Tests.Presentation.CameraRigScene;

namespace ScrapHook.Game.Tests.Presentation;

public class SightLineFadeTests
{
    [Fact]
    public void A_prop_between_the_camera_and_its_target_fades_and_comes_back_and_cars_never_meet_the_sight_line()
    {
        using var scene = new CameraRigScene(Row(CamTypes.Start, 50f, new Vector3(0f, 10f, -20f)));
        var engine = scene.Engine;
        scene.Rig.SceneObject.AddComponent<SightLineFade>(s => s.cameraManager = scene.Rig);
        var crate = new SceneObject(engine, "Crate") { Layer = SightLineFade.FadingSceneryLayer };
        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        crate.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        // The visible mesh sits on an object of its own, linked to the crate's collider only
        // through the list of renderers.
        var look = new SceneObject(engine, "CrateLook");
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.CreateBox(Vector3.One);
        crate.AddComponent<FadingScenery>(f => f.RenderersToMakeTransparent.Add(renderer));
        var car = new SceneObject(engine, "Car");
        // From the crate to the car is (0, -2.5, 5), a quarter of the camera offset reversed, so
        // both stand on one line of view. Without gravity the car stays there.
        car.Transform.Position = new Vector3(0f, 2.5f, 5f);
        car.AddComponent<Rigidbody>().useGravity = false;
        car.AddComponent<BoxCollider>().size = Vector3.One;
        var touches = car.AddComponent<TriggerCounter>();

        scene.Frames(60);
        Assert.Equal(0.2f, renderer.SharedMaterial.Color.a, 1e-3f);
        Assert.Equal(0, touches.Count);

        // A target 30 units to the side takes the sight line off the crate, and the same renderer
        // must return to full alpha.
        scene.Target.Position = new Vector3(30f, 0f, 10f);
        scene.Frames(60);
        Assert.Equal(1f, renderer.SharedMaterial.Color.a, 1e-3f);
        Assert.Equal(0, touches.Count);
    }

    private sealed class TriggerCounter : Behaviour
    {
        public int Count;

        protected override void OnTriggerEnter(Collider other) => Count++;
    }
}
