/*
 * Runs the toolkit's visual components in a headless engine and checks what they leave behind:
 * mesh vertices, line points, gizmo spheres, material values, shader globals and blit calls. Each
 * test builds its own ToolkitHost, adds components to scene objects, advances frames with
 * Host.Step or StepSeconds and then reads the result. MakeGrid, MakeLine and Draw set up the
 * common objects; MakeGrid also runs the first frame, while the other two leave that to the test.
 * RecordingGraphics stands in for real drawing, so that the blur's passes can be compared as text.
 * Two tests also require that work done in the middle of play allocates no memory.
 */
using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Tests.Support;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Util;

public class VisualEffectTests
{
    /// <summary>
    /// A grid of n cells a side has n + 1 lines each way, each cut into n segments, so 2 * n * (n +
    /// 1) in all: 4 for n = 1 and 220 for n = 10.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0f, 4)]
    [InlineData(1, 1f, 0.5f, 4)]
    [InlineData(10, 0f, 0f, 220)]
    [InlineData(10, 1f, 0f, 220)]
    public void A_grid_has_two_points_per_segment_and_indices_in_order(int size, float bendX, float bendY, int segments)
    {
        using var toolkit = new ToolkitHost();
        var grid = MakeGrid(toolkit, size, bendX, bendY);

        var mesh = grid.mesh!;
        Assert.Equal(MeshTopology.Lines, mesh.Topology);
        Assert.Equal(segments * 2, mesh.Vertices.Length);
        // Segments share no vertices, so the index list is just 0, 1, 2 and so on, each pair being
        // one line.
        Assert.Equal(Enumerable.Range(0, segments * 2), mesh.Triangles);
        Assert.Same(mesh, grid.filter!.Mesh);
        // The grid spans -0.5 to 0.5 on both axes whatever its cell count; the small margin only
        // absorbs float rounding.
        Assert.All(mesh.Vertices, v => Assert.InRange(MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)), 0f, 0.5f + 1e-5f));
    }

    [Fact]
    public void A_grid_of_one_cell_is_the_outline_of_the_unit_square_and_a_flat_grid_lies_at_z_zero()
    {
        using var toolkit = new ToolkitHost();
        var grid = MakeGrid(toolkit, 1, 0f, 0f);

        var v = grid.mesh!.Vertices;
        var segments = new HashSet<(Vector3, Vector3)>();
        for (var i = 0; i < v.Length; i += 2)
        {
            segments.Add((v[i], v[i + 1]));
        }
        var bl = new Vector3(-0.5f, -0.5f, 0);
        var br = new Vector3(0.5f, -0.5f, 0);
        var tl = new Vector3(-0.5f, 0.5f, 0);
        var tr = new Vector3(0.5f, 0.5f, 0);
        // The pairs are ordered, so each segment must also run left to right or bottom to top. A
        // set would hide a duplicate, but four different pairs from the eight vertices of a
        // one-cell grid leave no room for one.
        Assert.Equal(new HashSet<(Vector3, Vector3)> { (bl, br), (bl, tl), (tl, tr), (br, tr) }, segments);
    }

    [Fact]
    public void A_bent_grid_is_highest_at_its_centre_and_rebuilding_it_keeps_its_arrays()
    {
        using var toolkit = new ToolkitHost();
        var grid = MakeGrid(toolkit, 10, 1f, 1f);
        var vertices = grid.mesh!.Vertices;
        // The exact comparison with 0 needs an even grid size: with 10 cells the sixth line of
        // each direction passes through 0, while an odd size has no vertex there and First would
        // throw. Several segments meet at the centre, and any of their ends will do.
        var centre = vertices.Where(p => p.X == 0f && p.Y == 0f).Select(p => p.Z).First();
        Assert.True(centre > 0f);
        Assert.All(vertices, p => Assert.True(p.Z <= centre + 1e-6f));

        toolkit.Host.Step(3);
        // Compares the array itself and not its contents: frames after the first must not swap in
        // a new one.
        Assert.Same(vertices, grid.mesh.Vertices);
    }

    [Fact]
    public void A_line_grows_one_segment_per_duration_with_the_points_ahead_on_its_tip()
    {
        using var toolkit = new ToolkitHost();
        var line = MakeLine(toolkit, new(0, 0, 0), new(2, 0, 0), new(2, 2, 0));
        toolkit.Host.Step();
        // The points not reached yet wait at the start, so the line does not show its full shape
        // before it has grown.
        Assert.Equal(new Vector3(0, 0, 0), line.GetPosition(2));

        toolkit.Host.StepSeconds(0.5f);
        // A segment takes one second here, so after half a second the tip is halfway along the
        // first, at x = 1. At 2 units a second the tolerance of 0.05 allows 0.025 s, which covers
        // the extra frame stepped above.
        Assert.Equal(1f, line.GetPosition(1).X, 0.05f);
        Assert.Equal(line.GetPosition(1), line.GetPosition(2));

        toolkit.Host.StepSeconds(1f);
        // After about 1.5 s the first corner is exactly in place, not merely near it, and the tip
        // is halfway up the second segment.
        Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(1));
        Assert.Equal(1f, line.GetPosition(2).Y, 0.05f);

        // This ends at about 2.5 s, past the 2 s the line needs, so it also shows that the tip
        // stops on the last point and does not overshoot.
        toolkit.Host.StepSeconds(1f);
        Assert.Equal(new Vector3(2, 2, 0), line.GetPosition(2));
    }

    [Fact]
    public void A_line_of_one_point_is_left_alone_and_equal_points_are_passed_in_the_same_frame()
    {
        using var toolkit = new ToolkitHost();
        var single = MakeLine(toolkit, new Vector3(3, 4, 5));
        var doubled = MakeLine(toolkit, new(0, 0, 0), new(0, 0, 0), new(1, 0, 0));
        toolkit.Host.Step(2);

        Assert.Equal(1, single.PositionCount);
        Assert.Equal(new Vector3(3, 4, 5), single.GetPosition(0));
        // The repeated first point took no time: a frame later the tip already moves along the second segment.
        Assert.True(doubled.GetPosition(2).X > 0f);
        Assert.Equal(Vector3.Zero, doubled.GetPosition(1));
    }

    [Fact]
    public void A_line_with_no_duration_draws_a_segment_a_frame_instead_of_dividing_by_zero()
    {
        using var toolkit = new ToolkitHost();
        var line = MakeLine(toolkit, new(0, 0, 0), new(1, 0, 0), new(1, 1, 0));
        // MakeLine steps no frame, so the duration is already 0 when the first one runs. A
        // division by it could leave NaN or infinity in the points, which the exact comparisons
        // below would catch.
        line.GetComponent<AnimateLineRendererPoints>()!.animationDuration = 0f;
        toolkit.Host.Step(4);

        Assert.Equal(new Vector3(1, 0, 0), line.GetPosition(1));
        Assert.Equal(new Vector3(1, 1, 0), line.GetPosition(2));
    }

    [Fact]
    public void The_trajectory_shows_in_the_overlay_only_and_its_first_sphere_follows_the_updated_velocity()
    {
        using var toolkit = new ToolkitHost();
        var thrower = new SceneObject(toolkit.Engine, "thrower");
        thrower.Transform.Position = new Vector3(1, 2, 3);
        thrower.AddComponent<TrajectoryPreview>();
        var gizmos = RenderWorld.Of(toolkit.Engine).Gizmos;
        toolkit.Host.Step();
        // The overlay is off until the test enables it, and the preview must add no spheres in
        // that state.
        Assert.Empty(gizmos.Spheres);

        gizmos.Enabled = true;
        toolkit.Host.Step(2);
        // Still 50 after two frames and not 100: the list holds one frame's spheres and does not
        // pile up.
        Assert.Equal(50, gizmos.Spheres.Count);
        const float Dt = 0.016f;
        var first = gizmos.Spheres[0];
        // Gravity is applied to the velocity before the move: y speed is 20 - 9.8 * 0.016 =
        // 19.8432, so the first sphere is at y = 2 + 0.31749. Moving with the old velocity would
        // give 2.32, which is 0.0025 off and far outside the tolerance.
        var expected = new Vector3(1, 2, 3) + new Vector3(20 * Dt, (20 - 9.8f * Dt) * Dt, 0);
        Assert.Equal(expected.X, first.Centre.X, 1e-5f);
        Assert.Equal(expected.Y, first.Centre.Y, 1e-5f);
        Assert.Equal(expected.Z, first.Centre.Z, 1e-5f);
        Assert.Equal(0.1f, first.Radius);
    }

    [Fact]
    public void A_blur_waiting_switched_off_has_its_material_and_is_switched_on_without_allocating()
    {
        // The fight's camera holds its blur switched off until the level ends.
        using var toolkit = new ToolkitHost();
        var blurs = new List<GaussianBlur>();
        for (var i = 0; i < 3; i++)
        {
            var camera = new SceneObject(toolkit.Engine, "camera" + i);
            camera.AddComponent<Camera>();
            // Switching the blur off in the setup callback lets the test show that a blur which
            // starts disabled still gets its material.
            blurs.Add(camera.AddComponent<GaussianBlur>(b => b.Enabled = false));
        }

        toolkit.Host.Step(3);
        Assert.All(blurs, blur => Assert.Equal("GaussianBlur", blur.material?.ShaderName));
        var next = 0;
        // Each measured call needs a blur that has not been switched on yet, so the number of
        // cameras made above must cover the number of runs asked for here.
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () =>
        {
            blurs[next++].Enabled = true;
            toolkit.Host.Step();
        }));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_blur_runs_its_two_passes_per_round_and_copies_the_result_unchanged(int rounds)
    {
        using var toolkit = new ToolkitHost();
        var camera = new SceneObject(toolkit.Engine, "camera");
        camera.AddComponent<Camera>();
        var blur = camera.AddComponent<GaussianBlur>(b =>
        {
            b.blurTimes = rounds;
            b.blurSize = 1.5f;
        });
        toolkit.Host.Step();
        var graphics = new RecordingGraphics();
        var source = new RenderTexture(64, 32, 24, "source");
        var destination = new RenderTexture(64, 32, 0, "destination");

        // Called directly with the recorder, so the list holds only this blur's blits and no real
        // rendering is needed.
        blur.OnRenderImage(graphics, source, destination);

        var expected = new List<string>();
        for (var i = 0; i < rounds; i++)
        {
            expected.Add("source > temporary pass 0");
            expected.Add("temporary > source pass 1");
        }
        // Each round ends back in source, so the last copy is the same for any count: 0 rounds
        // give this one call, 2 rounds give five. It uses no material, which leaves the picture
        // unchanged.
        expected.Add("source > destination plain");
        Assert.Equal(expected, graphics.Calls);
        Assert.Equal(1.5f, blur.material!.GetFloat("_BlurSize"));
        Assert.Equal("GaussianBlur", blur.material.ShaderName);
        // Every temporary texture taken must be given back, or each rendered frame would leak one.
        Assert.Equal(0, graphics.TemporariesOut);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Grey_and_colour_reach_every_loaded_material_and_coloured_objects_stay_coloured(bool inOneWalk)
    {
        using var toolkit = new ToolkitHost();
        var engine = toolkit.Engine;
        var lit = new Material("Standard");
        var diffuse = new Material("Diffuse");
        var unlit = new Material("Unlit");
        Draw(engine, "lit", lit);
        var hidden = Draw(engine, "hidden", diffuse);
        // An inactive object's material must turn grey as well, or the object would appear in full
        // colour when shown later.
        hidden.SetActive(false);
        Draw(engine, "glow", unlit);
        var hero = Draw(engine, "hero", lit);
        var manager = new SceneObject(engine, "mono").AddComponent<MonoChromeManager>(m =>
        {
            m.grayColor = new Color(0.8f, 0.8f, 1f);
            m.ColouredObjects = [hero];
        });
        toolkit.Host.Step();
        var heroMaterial = hero.GetComponent<MeshRenderer>()!.SharedMaterial;
        // The hero was drawn with the same material as "lit". Listing it in ColouredObjects gives
        // it a copy of its own, without which its transition value could not differ from that of
        // the other objects.
        Assert.NotSame(lit, heroMaterial);
        Assert.Equal(0f, heroMaterial.GetFloat("_TransitionValue"));

        if (inOneWalk)
        {
            // TurnProjectGray must end in the same state as the two separate calls below, which
            // first change the shaders and then set the grey values.
            manager.TurnProjectGray();
        }
        else
        {
            manager.SwitchProjectMaterials();
            manager.SwitchAllGray();
        }

        // Standard and Diffuse change to the grey shader while Unlit keeps its own, yet the loop
        // below expects the transition values in all of them.
        Assert.Equal(["MonoChrome", "MonoChrome", "Unlit"], new[] { lit.ShaderName, diffuse.ShaderName, unlit.ShaderName });
        foreach (var material in new[] { lit, diffuse, unlit, heroMaterial })
        {
            Assert.Equal(0.9f, material.GetFloat("_TransitionValue"));
            Assert.Equal(new Color(0.8f, 0.8f, 1f), material.GetColor("_BlendColor"));
        }

        // The grey turn also reached the hero's copy (0.9 above), so it takes this call to bring
        // the object back to 0.
        manager.MakeObjectColoured(hero);
        Assert.Equal(0f, hero.GetComponent<MeshRenderer>()!.SharedMaterial.GetFloat("_TransitionValue"));
        manager.SwitchAllColoured();
        Assert.Equal(0f, diffuse.GetFloat("_TransitionValue"));
    }

    [Fact]
    public void Turning_a_scene_grey_allocates_nothing_even_with_copies_and_objects_made_after_the_start()
    {
        // The first grey turn writes two new values into every material of the scene at once (the end of a lost
        // fight). The first run only compiles the code; of the three measured after it, the fewest bytes count, as a
        // background collection can charge one window a few KB this thread never allocated.
        var fewest = long.MaxValue;
        for (var run = 0; run < 4; run++)
        {
            using var toolkit = new ToolkitHost();
            var engine = toolkit.Engine;
            var materials = new List<Material>();
            for (var i = 0; i < 150; i++)
            {
                materials.Add(new Material(i % 2 == 0 ? "Standard" : "Diffuse"));
                Draw(engine, "prop", materials[^1]);
            }

            var manager = new SceneObject(engine, "mono").AddComponent<MonoChromeManager>();
            toolkit.Host.Step();
            for (var i = 0; i < 50; i++)
            {
                // Wrecks get copies of their materials during the fight, and parts are added.
                var wreck = Draw(engine, "wreck", materials[i]);
                // Reading Material, unlike SharedMaterial, gives the renderer its own copy. These
                // 50 come after the manager's first frame, so a list it had made at the start
                // would miss them.
                materials.Add(wreck.GetComponent<MeshRenderer>()!.Material);
            }

            // Only the grey turn may stand between the two readings; the assertions allocate and
            // so come after.
            var before = GC.GetAllocatedBytesForCurrentThread();
            manager.TurnProjectGray();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // Proves that the turn did its work on all 200 materials, so that a count of zero
            // bytes cannot come from a call that skipped them.
            Assert.All(materials, m => Assert.Equal(0.9f, m.GetFloat("_TransitionValue")));
            Assert.All(materials, m => Assert.Equal("MonoChrome", m.ShaderName));
            if (run > 0)
            {
                fewest = Math.Min(fewest, allocated);
            }
        }

        Assert.Equal(0, fewest);
    }

    [Fact]
    public void The_mask_controller_publishes_its_sphere_to_every_shader()
    {
        using var toolkit = new ToolkitHost();
        var mask = new SceneObject(toolkit.Engine, "mask");
        mask.Transform.Position = new Vector3(1, 2, 3);
        mask.AddComponent<SphericalMaskController>(m => m.radius = 4f);
        toolkit.Host.Step();

        var globals = RenderWorld.Of(toolkit.Engine).ShaderGlobals;
        Assert.Equal(new Vector4(1, 2, 3, 0), globals.GetVector("_GLOBALMaskPosition"));
        Assert.Equal(4f, globals.GetFloat("_GLOBALMaskRadius"));
        // The test sets no softness, so 0.5 is the component's default.
        Assert.Equal(0.5f, globals.GetFloat("_GLOBALMaskSoftness"));
    }

    [Fact]
    public void Scenery_entered_by_the_trigger_fades_to_a_fifth_and_back_when_it_leaves()
    {
        using var toolkit = new ToolkitHost();
        var engine = toolkit.Engine;
        var shared = new Material { Color = new Color(0.8f, 0.5f, 0.3f) };
        var crate = Draw(engine, "crate", shared);
        crate.AddComponent<BoxCollider>().size = Vector3.One;
        var label = new SceneObject(engine, "label", crate.Transform).AddComponent<Text>();
        var fade = crate.AddComponent<FadingProp>(f =>
        {
            f.RenderersToMakeTransparent.Add(crate.GetComponent<MeshRenderer>()!);
            f.TextToMakeTransparent.Add(label);
            // The fade is far shorter than the 0.2 s stepped after each move, so every check sees
            // its end value.
            f.AlphaTransitionDuration = 0.01f;
        });
        var sight = new SceneObject(engine, "sight");
        // At 10 units the two unit boxes are well apart; moving this one to the origin makes them
        // overlap and moving it back parts them.
        sight.Transform.Position = new Vector3(0, 0, 10);
        // A kinematic body is not moved by gravity or collisions, so it stays where the test puts
        // it.
        sight.AddComponent<Rigidbody>().isKinematic = true;
        sight.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = Vector3.One;
        });
        sight.AddComponent<TransperentTrigger>();
        toolkit.Host.StepSeconds(0.2f);
        Assert.Same(shared, crate.GetComponent<MeshRenderer>()!.SharedMaterial);

        sight.Transform.Position = Vector3.Zero;
        toolkit.Host.StepSeconds(0.2f);
        var material = crate.GetComponent<MeshRenderer>()!.SharedMaterial;
        // The fade works on a copy, so other objects that use the shared material stay opaque.
        Assert.NotSame(shared, material);
        Assert.Equal(1f, shared.Color.a);
        Assert.Equal(0.2f, material.Color.a, 1e-4f);
        Assert.Equal(0.2f, label.Color.a, 1e-4f);
        Assert.Equal(0.8f, material.Color.r);
        Assert.True(material.IsBlended);

        sight.Transform.Position = new Vector3(0, 0, 10);
        toolkit.Host.StepSeconds(0.2f);
        // Read from the copy fetched during the fade, so that same instance must be the one that
        // returns to full alpha.
        Assert.Equal(1f, material.Color.a, 1e-4f);
        Assert.Equal(1f, label.Color.a, 1e-4f);
    }

    /// <summary>
    /// Builds a grid and steps one frame, which creates the mesh; callers can therefore read
    /// grid.mesh at once.
    /// </summary>
    private static GridMeshUpdate MakeGrid(ToolkitHost toolkit, int size, float bendX, float bendY)
    {
        var holder = new SceneObject(toolkit.Engine, "grid");
        var renderer = holder.AddComponent<MeshRenderer>();
        var grid = holder.AddComponent<GridMeshUpdate>(g =>
        {
            g.filter = renderer;
            g.gridSize = size;
            g.bendX = bendX;
            g.bendY = bendY;
        });
        toolkit.Host.Step();
        return grid;
    }

    /// <summary>
    /// Sets the points before adding the animator and steps no frame, so the caller can still
    /// change the animator and decides when the growth starts.
    /// </summary>
    private static LineRenderer MakeLine(ToolkitHost toolkit, params Vector3[] points)
    {
        var holder = new SceneObject(toolkit.Engine, "line");
        var line = holder.AddComponent<LineRenderer>();
        line.SetPositions(points);
        holder.AddComponent<AnimateLineRendererPoints>();
        return line;
    }

    /// <summary>
    /// Adds a box drawn with the given material instance itself, not a copy, so several objects can
    /// share one and a test can watch it from outside.
    /// </summary>
    private static SceneObject Draw(ScrapHook.Platform.Engine engine, string name, Material material)
    {
        var o = new SceneObject(engine, name);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.CreateBox(Vector3.One);
        renderer.SharedMaterial = material;
        return o;
    }

    /// <summary>
    /// Adds nothing of its own: the fading under test is all inherited.
    /// </summary>
    private sealed class FadingProp : AbstractTranparentOnClose;

    /// <summary>
    /// Records blits as text instead of drawing. The overrides never call the base class, so a test
    /// needs no real textures behind the RenderTextures it passes.
    /// </summary>
    private sealed class RecordingGraphics : Graphics
    {
        private readonly Dictionary<RenderTexture, string> names = new();

        public List<string> Calls { get; } = new();

        /// <summary>
        /// Goes up on each GetTemporary and down on each release, so 0 at the end means they
        /// balance.
        /// </summary>
        public int TemporariesOut { get; private set; }

        public override RenderTexture GetTemporary(int width, int height, int depth = 0)
        {
            TemporariesOut++;
            // All temporaries get the same name, so the recorded text does not depend on how many
            // were taken or which one was used.
            var texture = new RenderTexture(width, height, depth, "temporary");
            names[texture] = "temporary";
            return texture;
        }

        public override void ReleaseTemporary(RenderTexture texture) => TemporariesOut--;

        public override void Blit(RenderTexture source, RenderTexture destination, Material? material = null, int pass = -1)
        {
            // Gives, for example, "source > temporary pass 0", or "source > destination plain"
            // when no material is passed; the pass number is left out then.
            Calls.Add($"{source.Name} > {destination.Name} {(material is null ? "plain" : "pass " + pass)}");
        }
    }
}
