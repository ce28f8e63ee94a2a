/*
 * Pins down the toolkit's extension methods for numbers, texts, enums, transforms, rectangles,
 * physics bodies, navigation agents, cameras and render textures. Pure conversions are checked by
 * value alone, while the scene helpers act on objects created in the engine of the shared host
 * field. Helpers that work over time are started first and then observed by stepping that host
 * past chosen moments, so the order of steps and assertions matters. Many expected numbers come
 * from small geometric set-ups that have to be worked out again if a position, size or pivot
 * changes.
 */
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Navigation;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Tests.Support;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Util;

public sealed class ExtensionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no scene objects, log lines
    /// or time scale carry over from one case to the next. Dispose then ends that case's host.
    /// </summary>
    private readonly ToolkitHost toolkit = new();

    public void Dispose() => toolkit.Dispose();

    /// <summary>
    /// A multiple of ten stays as it is, and a negative value ends at 0: -15 gives 0, not -10.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(10, 10)]
    [InlineData(47, 50)]
    [InlineData(-15, 0)]
    public void RoundUp_goes_to_the_next_multiple_of_ten(int value, int expected) => Assert.Equal(expected, value.RoundUp());

    /// <summary>
    /// Digits are cut off, not rounded, so 2.999 with no decimals gives 2. The last argument of the
    /// assertion is only the comparison precision.
    /// </summary>
    [Theory]
    [InlineData(3.14159f, 2, 3.14f)]
    [InlineData(-3.14159f, 2, -3.14f)]
    [InlineData(2.999f, 0, 2f)]
    public void Format_cuts_toward_zero(float value, int digits, float expected) => Assert.Equal(expected, value.Format(digits), 4);

    [Theory]
    [InlineData(5, 5, 10, false, false)]
    [InlineData(5, 5, 10, true, true)]
    [InlineData(10, 5, 10, true, true)]
    [InlineData(7, 5, 10, false, true)]
    public void Between_includes_the_ends_only_when_asked(int num, int lower, int upper, bool inclusive, bool expected) =>
        Assert.Equal(expected, num.Between(lower, upper, inclusive));

    /// <summary>
    /// The text is read as a number with a decimal point and rounded to a whole one, so 12.6
    /// becomes 13. Text that is no number comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("1234567", "1.234.567")]
    [InlineData("999", "999")]
    [InlineData("12.6", "13")]
    [InlineData("not a number", "not a number")]
    public void FormatAsDotted_groups_thousands_with_points(string text, string expected) => Assert.Equal(expected, text.FormatAsDotted());

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-4321, "-4,321")]
    public void FormatAsComma_groups_thousands_with_commas(int value, string expected) => Assert.Equal(expected, value.FormatAsComma());

    /// <summary>
    /// With nothing to compare, AndCheck is true and OrCheck is false, so a caller passing an empty
    /// list gets opposite answers from the two. AndCheck with two different names cannot hold,
    /// because one value has one name. Values of different enum types may be mixed in one list.
    /// </summary>
    [Fact]
    public void Enum_checks_compare_names_and_treat_an_empty_list_as_the_empty_and_or()
    {
        Assert.True(Key.A.AndCheck());
        Assert.False(Key.A.OrCheck());
        Assert.True(Key.A.OrCheck(Key.B, Key.A));
        Assert.False(Key.A.AndCheck(Key.A, Key.B));
        Assert.True(Key.Up.OrCheck(MouseButton.Left, Axes.Z, Key.Up));
        Assert.True(Axes.X.AndCheck(Axes.X, Axes.X));
    }

    [Fact]
    public void Texts_get_rich_text_markup_and_spaces_before_capitals()
    {
        Assert.Equal("<b>hi</b>", "hi".Bold());
        Assert.Equal("<i>hi</i>", "hi".Italic());
        Assert.Equal("<size=24>hi</size>", "hi".Size(24));
        Assert.Equal("<color=red>hi</color>", "hi".ColorRed());
        // Alpha is left out of the markup, and 0.5 * 255 = 127.5 rounds up to 128, which is 80 in
        // hexadecimal.
        Assert.Equal("<color=FF8000>hi</color>", "hi".SetColor(new Color(1f, 0.5f, 0f, 0.2f)));
        // The first capital gets a space too, so the result starts with one.
        Assert.Equal(" Hello World", "HelloWorld".AddSpacesToSentence());
        Assert.True(((string?)null).IsNullOrEmpty());
        Assert.Equal(new Color(1, 0, 0, 0.25f), Color.Red.SetAlpha(0.25f));
    }

    [Fact]
    public void MatrixLerp_blends_each_element_with_the_time_clamped()
    {
        var a = Matrix4x4.Identity;
        var b = Matrix4x4.CreateScale(3f);
        // M11 runs from 1 to 3, so halfway it is 2. The times 7 and -1 below are clamped to 1 and
        // 0 and give back an end matrix unchanged.
        Assert.Equal(2f, a.MatrixLerp(b, 0.5f).M11);
        Assert.Equal(b, a.MatrixLerp(b, 7f));
        Assert.Equal(a, a.MatrixLerp(b, -1f));
    }

    [Fact]
    public void Transform_helpers_change_one_coordinate_in_world_or_local_space()
    {
        var parent = new SceneObject(toolkit.Engine, "parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new SceneObject(toolkit.Engine, "child", parent.Transform).Transform;
        // The parent stands at X 10, so world X 3 is local X -7, and local X 1 further down is
        // world X 11. The parent is neither turned nor scaled, so the Y and Z offsets are the same
        // in both spaces.
        child.SetX(3f);
        Assert.Equal(3f, child.Position.X, 4);
        Assert.Equal(-7f, child.LocalPosition.X, 4);
        child.SetLocalX(1f);
        Assert.Equal(11f, child.Position.X, 4);
        child.AddY(2f);
        child.AddLocalZ(-1f);
        Assert.Equal(new Vector3(11, 2, -1), child.Position);
        Assert.Same(child, parent.Transform.GetLastChild());
        Assert.Null(child.GetLastChild());
        Assert.Equal(new Vector3(1, 5, 3), new Vector3(1, 2, 3).IncreaseOnAxis(Axes.Y, 3f));
        Assert.Equal(new Vector3(1, 0, 3), new Vector3(1, 2, 3).ResetY());

        // The target is 5 to the side and 40 up. The height must be ignored, so the child faces
        // straight along X without tilting.
        child.LookAtY(child.Position + new Vector3(5, 40, 0));
        Assert.Equal(Vector3.UnitX.X, child.Forward.X, 4);
        Assert.Equal(0f, child.Forward.Y, 4);
    }

    /// <summary>
    /// Dividing a rotation about X by its W leaves tan(angle / 2) in X and 1 in W, which is why the
    /// result is not of unit length. For -60 degrees with a bound of 45 the angle becomes -45, so X
    /// is tan(-22.5 degrees), about -0.414. The factor pi / 360 halves the angle and turns it into
    /// radians in one go.
    /// </summary>
    [Theory]
    [InlineData(30f, 10f, 10f)]
    [InlineData(30f, 90f, 30f)]
    [InlineData(-60f, 45f, -45f)]
    public void ClampRotation_clamps_each_axis_angle_and_answers_an_unnormalized_quaternion(float degrees, float bound, float expected)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
        var clamped = q.ClampRotation(new Vector3(bound, 180f, 180f));
        Assert.Equal(1f, clamped.W);
        Assert.Equal(MathF.Tan(expected * MathF.PI / 360f), clamped.X, 5);
        Assert.Equal(0f, clamped.Y, 5);
    }

    [Fact]
    public void GetWorldBound_encloses_every_mesh_below_inactive_ones_included_and_is_empty_at_the_position_without_any()
    {
        var root = new SceneObject(toolkit.Engine, "root");
        root.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Bounds(new Vector3(5, 0, 0), Vector3.Zero), root.Transform.GetWorldBound());

        var box = Mesh.CreateBox(Vector3.One);
        var a = new SceneObject(toolkit.Engine, "a", root.Transform);
        a.AddComponent<MeshRenderer>().Mesh = box;
        var b = new SceneObject(toolkit.Engine, "b", root.Transform);
        b.Transform.LocalPosition = new Vector3(0, 4, 0);
        b.Transform.LocalScale = new Vector3(2f);
        b.AddComponent<MeshRenderer>().Mesh = box;
        b.SetActive(false);

        // Box a spans Y -0.5 to 0.5. Box b, doubled in size and 4 higher, spans 3 to 5, so
        // together they reach from -0.5 to 5: centre 2.25, height 5.5. Leaving out the inactive b
        // would give a centre at Y 0.
        var bounds = root.Transform.GetWorldBound();
        Assert.Equal(new Vector3(5, 2.25f, 0), bounds.Center);
        Assert.Equal(new Vector3(2, 5.5f, 2), bounds.Size);
    }

    [Fact]
    public void Rectangle_helpers_place_corners_and_resize_about_the_pivot()
    {
        var canvas = new SceneObject(toolkit.Engine, "canvas").AddComponent<Canvas>();
        var rect = RectTransform.Create("r", canvas.Transform);
        rect.Place(new Vector2(0.5f), new Vector2(0.25f, 0.5f), new Vector2(100, 40), Vector2.Zero);

        // The pivot lies a quarter of the width and half the height in from the corner: 10 + 0.25
        // * 100 = 35 and 20 + 0.5 * 40 = 40.
        rect.SetLeftBottomPosition(new Vector2(10, 20));
        Assert.Equal(new Vector3(35, 40, 0), rect.Transform.LocalPosition);
        // From the opposite corner three quarters of the width count: 10 - 0.75 * 100 = -65 and 20
        // - 0.5 * 40 = 0.
        rect.SetRightTopPosition(new Vector2(10, 20));
        Assert.Equal(new Vector3(-65, 0, 0), rect.Transform.LocalPosition);

        // The size grows around the pivot, so the position must not move.
        rect.SetWidth(200f);
        Assert.Equal(new Vector2(200, 40), rect.Size);
        Assert.Equal(new Vector3(-65, 0, 0), rect.Transform.LocalPosition);

        rect.SetPivotAndAnchors(new Vector2(1f, 0f));
        Assert.Equal(new Vector2(1f, 0f), rect.AnchorMin);
        Assert.Equal(new Vector2(1f, 0f), rect.AnchorMax);
    }

    /// <summary>
    /// Position Y is locked first and has to survive the rotation call, which may only replace the
    /// rotation flags.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezePositionY)]
    [InlineData(false, true, true, RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ | RigidbodyConstraints.FreezePositionY)]
    public void Lock_flags_select_axes_and_leave_the_other_group_alone(bool x, bool y, bool z, RigidbodyConstraints expected)
    {
        var body = new SceneObject(toolkit.Engine, "body").AddComponent<Rigidbody>();
        body.LockPosition(false, true, false);
        body.LockRotation(x, y, z);
        Assert.Equal(expected, body.constraints);
    }

    [Fact]
    public void Lock_freezes_both_groups_and_unlock_frees_them()
    {
        var body = new SceneObject(toolkit.Engine, "body").AddComponent<Rigidbody>();
        body.Lock(true);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.constraints);
        body.LockRotation(false);
        Assert.Equal(RigidbodyConstraints.FreezePosition, body.constraints);
        body.Lock(false);
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
    }

    /// <summary>
    /// The corners are 3 and then 4 apart, so three of them give 7 and two give 3. A pending path
    /// answers -1 even when its corners are complete; a partial path counts as long as it has
    /// corners.
    /// </summary>
    [Theory]
    [InlineData(false, NavMeshPathStatus.PathComplete, 3, 7f)]
    [InlineData(true, NavMeshPathStatus.PathComplete, 3, -1f)]
    [InlineData(false, NavMeshPathStatus.PathInvalid, 3, -1f)]
    [InlineData(false, NavMeshPathStatus.PathPartial, 0, -1f)]
    [InlineData(false, NavMeshPathStatus.PathPartial, 2, 3f)]
    public void GetPathRemainingDistance_sums_the_corners_or_answers_minus_one(bool pending, NavMeshPathStatus status, int corners, float expected)
    {
        var agent = new SceneObject(toolkit.Engine, "agent").AddComponent<NavMeshAgent>();
        Vector3[] points = [Vector3.Zero, new Vector3(3, 0, 0), new Vector3(3, 0, 4)];
        agent.path.SetCorners(points.AsSpan(0, corners), status);
        agent.pathPending = pending;
        Assert.Equal(expected, agent.GetPathRemainingDistance());
    }

    /// <summary>
    /// Before a destination is set there is no path to measure, hence -1. Afterwards the path is
    /// ready without a step, and its length is the straight distance from Z 1 to Z 6.
    /// </summary>
    [Fact]
    public void A_destination_gives_the_agent_the_straight_path()
    {
        var agent = new SceneObject(toolkit.Engine, "agent").AddComponent<NavMeshAgent>();
        agent.Transform.Position = new Vector3(1, 0, 1);
        Assert.Equal(-1f, agent.GetPathRemainingDistance());
        Assert.True(agent.SetDestination(new Vector3(1, 0, 6)));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        Assert.Equal(5f, agent.GetPathRemainingDistance());
    }

    /// <summary>
    /// Covers the three cases the copy must tell apart: a marked private field, a marked public one
    /// and an unmarked public one. The property only gives the test access to the private field.
    /// </summary>
    private sealed class Tunable : Behaviour
    {
        [SerializeField] private int hidden = 1;
        [SerializeField] public string label = "";
        public float unmarked;

        public int Hidden { get => hidden; set => hidden = value; }
    }

    [Fact]
    public void CopyComponent_copies_marked_fields_public_or_not_and_leaves_the_rest()
    {
        var source = new SceneObject(toolkit.Engine, "source").AddComponent<Tunable>();
        source.Hidden = 42;
        source.label = "copied";
        source.unmarked = 3f;
        var target = new SceneObject(toolkit.Engine, "target");

        var copy = target.CopyComponent(source);
        Assert.Same(target, copy.SceneObject);
        Assert.Equal(42, copy.Hidden);
        Assert.Equal("copied", copy.label);
        Assert.Equal(0f, copy.unmarked);
    }

    [Fact]
    public void Throw3D_gives_the_body_the_launch_velocity_at_once()
    {
        var thrown = new SceneObject(toolkit.Engine, "thrown");
        var body = thrown.AddComponent<Rigidbody>();
        // The velocity is compared without a step in between, so it has to be set directly and not
        // build up through a force.
        thrown.Transform.Throw3D(new Vector3(3, 0, 10), 5f);
        var expected = ScrapHook.Toolkit.Util.MathsAndPhysics.Get3DThrowForceFromAtoB(Vector3.Zero, new Vector3(3, 0, 10), 5f, -9.81f);
        Assert.Equal(expected, body.velocity);

        // Without a rigid body the throw only logs one error line and raises no exception.
        toolkit.Host.ExpectError("Throw: no rigid body to throw");
        new SceneObject(toolkit.Engine, "no body").Transform.Throw2D(Vector3.One, 1f);
        Assert.Single(toolkit.Lines(ScrapHook.Platform.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void MoveOnPath_follows_the_path_on_the_physics_clock_and_removes_its_holder_after_the_end()
    {
        var mover = new SceneObject(toolkit.Engine, "mover").Transform;
        int completed = 0;
        // The mover starts at the origin, and the PATH object that carries the movement exists as
        // soon as the call returns.
        mover.MoveOnPath([new Vector3(0, 0, 10), new Vector3(10, 0, 10)], 1f, () => completed++);
        Assert.NotNull(toolkit.Engine.Find("PATH"));

        toolkit.Host.StepSeconds(0.5f);
        // Halfway through the second the mover is rounding the corner at (0, 0, 10), so it has
        // left X 0 but is not yet at the end; wide ranges avoid tying the test to one curve.
        Assert.InRange(mover.Position.Z, 5f, 10.5f);
        Assert.InRange(mover.Position.X, 0.5f, 9.5f);
        toolkit.Host.StepSeconds(0.6f);
        Assert.Equal(1, completed);
        Assert.Equal(10f, mover.Position.X, 3);
        Assert.Equal(10f, mover.Position.Z, 3);
        // The last stretch runs along X, so the mover must face that way and still stand upright.
        Assert.Equal(1f, mover.Forward.X, 2);
        Assert.Equal(1f, mover.Up.Y, 3);
        toolkit.Host.StepSeconds(0.3f);
        Assert.Null(toolkit.Engine.Find("PATH"));
    }

    /// <summary>
    /// Time scale 0 would hold back a scaled timer for good. The action must still wait through 0.4
    /// s and have run exactly once by 0.6 s.
    /// </summary>
    [Fact]
    public void Delay_runs_after_real_seconds_whatever_the_time_scale()
    {
        int runs = 0;
        toolkit.Engine.Time.TimeScale = 0f;
        Action action = () => runs++;
        action.Delay(0.5f);
        toolkit.Host.StepSeconds(0.4f);
        Assert.Equal(0, runs);
        toolkit.Host.StepSeconds(0.2f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Perspective_and_orthographic_switches_end_on_the_target_projection()
    {
        var camera = new SceneObject(toolkit.Engine, "camera").AddComponent<Camera>();
        camera.SwitcToOrtho(5f, 2f, 0.5f);
        toolkit.Host.StepSeconds(0.25f);
        var middle = camera.ProjectionMatrix;
        // Size 5 is half the height, and aspect 2 doubles it to a half width of 10.
        var ortho = Camera.OrthographicMatrix(-10f, 10f, -5f, 5f, camera.NearClipPlane, camera.FarClipPlane);
        Assert.NotEqual(ortho, middle);
        toolkit.Host.StepSeconds(0.3f);
        // Now 0.55 s have passed of a 0.5 s blend. The comparison is exact, so the blend must
        // finish on the target matrix itself and not on a value close to it.
        Assert.Equal(ortho, camera.ProjectionMatrix);

        camera.SwitcToPerspective(40f, 2f, 0.5f);
        toolkit.Host.StepSeconds(0.6f);
        Assert.Equal(Camera.PerspectiveMatrix(40f, 2f, camera.NearClipPlane, camera.FarClipPlane), camera.ProjectionMatrix);
    }

    /// <summary>
    /// The copy into the other texture is queued first, so finding the clear at index 1 shows that
    /// it waits its turn behind earlier work.
    /// </summary>
    [Fact]
    public void SetRenderTextureColor_queues_a_clear_of_that_texture_in_that_colour_after_the_queued_work()
    {
        var gpu = RenderWorld.Of(toolkit.Engine).Gpu;
        var texture = new RenderTexture(8, 8);
        var other = new RenderTexture(8, 8);
        gpu.CaptureScreen(other);
        texture.SetRenderTextureColor(new Color(0.2f, 0.4f, 0.6f, 1f));

        Assert.Equal(2, gpu.Count);
        Assert.Equal(GpuCommandKind.Clear, gpu[1].Kind);
        Assert.Same(texture, gpu[1].Destination);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), gpu[1].Color);
    }

    [Fact]
    public void MousePosition_answers_the_hit_under_the_pointer_on_the_masked_layers_or_the_origin()
    {
        var camera = new SceneObject(toolkit.Engine, "camera").AddComponent<Camera>();
        var wall = new SceneObject(toolkit.Engine, "wall") { Layer = 3 };
        wall.Transform.Position = new Vector3(0, 0, 20);
        wall.AddComponent<BoxCollider>().size = new Vector3(40, 40, 2);
        toolkit.Engine.Input.SetPointer(new Vector2(640, 360));
        toolkit.Host.Step(2);

        // The wall is centred at Z 20 and 2 thick, so its near face is at 19. The mask has bit 3
        // set, the wall's layer; the mask with bit 4 misses it, and the answer falls back to the
        // origin.
        var hit = camera.MousePosition(1 << 3);
        Assert.Equal(19f, hit.Z, 2);
        Assert.Equal(0f, hit.X, 2);
        Assert.Equal(Vector3.Zero, camera.MousePosition(1 << 4));
    }

    /// <summary>
    /// The camera stands at the origin looking along positive Z, so the same box is seen at Z 10
    /// and not at Z -10. No renderer at all counts as not visible.
    /// </summary>
    [Fact]
    public void IsRendererVisible_answers_whether_the_bounds_meet_the_view()
    {
        var camera = new SceneObject(toolkit.Engine, "camera").AddComponent<Camera>();
        var seen = new SceneObject(toolkit.Engine, "seen");
        seen.Transform.Position = new Vector3(0, 0, 10);
        var renderer = seen.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.CreateBox(Vector3.One);
        Assert.True(camera.IsRendererVisible(renderer));
        seen.Transform.Position = new Vector3(0, 0, -10);
        Assert.False(camera.IsRendererVisible(renderer));
        Assert.False(camera.IsRendererVisible(null));
    }
}
