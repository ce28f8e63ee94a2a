/*
 * Pins down how Instantiate copies an object tree: which values are duplicated, which references
 * are redirected into the copy and which stay shared. BuildCar makes a template whose Part fields
 * cover the different cases, and the tests compare a copy with it field by field. Others check
 * when Awake runs on a copy, how inactive and disabled states carry over, and that an Awake may
 * itself call Instantiate. Part and Spawner record what they saw or made, so the tests can judge
 * the state at that moment.
 */
using System.Numerics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;

namespace ScrapHook.Platform.Tests.Scenes;

public class InstantiateTests
{
    /// <summary>
    /// Marked serializable and duplicated with its owner, including the redirecting of anchor. Mesh
    /// below has no such mark, and a copy keeps the same instance.
    /// </summary>
    [Serializable]
    public sealed class Row
    {
        public int worth;
        public Transform? anchor;
    }

    public sealed class Mesh
    {
    }

    public sealed class Part : Behaviour
    {
        public int health = 1;
        public string label = "";
        public Vector3 offset;
        public Part? sibling;
        public Transform? wheel;
        public SceneObject? outside;
        public List<Part> parts = [];
        public Transform[] points = [];
        public Row row = new();
        public List<Row> rows = [];
        public Mesh? mesh;
        public Dictionary<string, int> table = [];
        public event Action? Hit;

        /// <summary>
        /// Left out of the copy: the template holds 99, while the copy keeps the default of 0.
        /// </summary>
        [NonCopied]
        public int runtimeCounter;

        public List<string> Seen { get; } = [];

        public bool HasHitSubscribers => Hit is not null;

        public void Subscribe(Action action) => Hit += action;

        /// <summary>
        /// Notes the field values at the time of the call, which proves that they were filled in
        /// before Awake and not merely before Instantiate returned.
        /// </summary>
        protected override void Awake() => Seen.Add($"Awake health={health} sibling={(sibling is null ? "null" : sibling.Name)}");
    }

    /// <summary>
    /// Builds a root with a Part, a "door" child with a second Part, and a "wheel" child without
    /// one. The "arena" object stands outside the template, so references to it must survive
    /// copying unchanged.
    /// </summary>
    private static (SceneObject Template, Part Body, Part Door, SceneObject Outside) BuildCar(Engine engine)
    {
        var outside = new SceneObject(engine, "arena");
        var template = engine.CreateTemplate("car");
        var body = template.AddComponent<Part>();
        var doorObject = new SceneObject("door", template.Transform);
        doorObject.Transform.LocalPosition = new Vector3(1, 0, 0);
        var wheelObject = new SceneObject("wheel", template.Transform);
        var door = doorObject.AddComponent<Part>();
        body.health = 40;
        body.label = "body";
        body.offset = new Vector3(1, 2, 3);
        body.sibling = door;
        // The two parts point at each other, so copying has to cope with a cycle.
        door.sibling = body;
        body.wheel = wheelObject.Transform;
        body.outside = outside;
        body.parts = [body, door];
        // Mixes an inside and an outside target in one array, so each element has to be decided
        // separately.
        body.points = [wheelObject.Transform, outside.Transform];
        body.row = new Row { worth = 5, anchor = doorObject.Transform };
        body.rows = [new Row { worth = 7, anchor = outside.Transform }];
        body.mesh = new Mesh();
        body.table["k"] = 1;
        body.runtimeCounter = 99;
        body.Subscribe(() => { });
        return (template, body, door, outside);
    }

    [Fact]
    public void Copy_remaps_references_inside_the_hierarchy_and_keeps_outside_ones()
    {
        using var host = Hosts.Empty();
        var (template, body, door, outside) = BuildCar(host.Engine);

        // Expected results by kind: plain values are equal, references into the car lead to the
        // matching object of the copy, and references to the arena stay as they are. Lists, the
        // dictionary and Row instances are new objects, while the mesh is shared. Event
        // subscribers are dropped.
        var copy = host.Engine.Instantiate(template);
        var copyBody = copy.GetComponent<Part>()!;
        var copyDoor = copy.Transform.Find("door")!.SceneObject.GetComponent<Part>()!;

        Assert.NotSame(body, copyBody);
        Assert.Equal(40, copyBody.health);
        Assert.Equal("body", copyBody.label);
        Assert.Equal(new Vector3(1, 2, 3), copyBody.offset);
        Assert.Same(copyDoor, copyBody.sibling);
        Assert.Same(copyBody, copyDoor.sibling);
        Assert.Same(copy.Transform.Find("wheel"), copyBody.wheel);
        Assert.Same(outside, copyBody.outside);
        Assert.Equal([copyBody, copyDoor], copyBody.parts);
        Assert.NotSame(body.parts, copyBody.parts);
        Assert.Equal([copy.Transform.Find("wheel")!, outside.Transform], copyBody.points);
        Assert.NotSame(body.row, copyBody.row);
        Assert.Equal(5, copyBody.row.worth);
        Assert.Same(copyDoor.Transform, copyBody.row.anchor);
        Assert.Same(outside.Transform, copyBody.rows[0].anchor);
        Assert.Same(body.mesh, copyBody.mesh);
        Assert.NotSame(body.table, copyBody.table);
        Assert.Equal(1, copyBody.table["k"]);
        Assert.Equal(0, copyBody.runtimeCounter);
        Assert.False(copyBody.HasHitSubscribers);
        Assert.Equal(new Vector3(1, 0, 0), copyDoor.Transform.LocalPosition);

        // The template is untouched and copying mutable containers does not share them.
        copyBody.parts.Clear();
        Assert.Equal(2, body.parts.Count);
        Assert.Same(door, body.sibling);
    }

    [Fact]
    public void Creation_calls_of_an_active_copy_run_before_instantiate_returns_with_fields_in_place()
    {
        using var host = Hosts.Empty();
        var (template, body, _, _) = BuildCar(host.Engine);
        // The template is not active in the hierarchy, so adding parts to it ran no Awake. Entries
        // seen later belong to the copy alone.
        Assert.Empty(body.Seen);
        Assert.False(template.ActiveInHierarchy);

        var copy = host.Engine.Instantiate(template, new Vector3(0, 0, 9), Quaternion.Identity);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(["Awake health=40 sibling=door"], copy.GetComponent<Part>()!.Seen);
        Assert.Equal(new Vector3(0, 0, 9), copy.Transform.Position);
        // The door keeps its local offset of (1, 0, 0), which added to the root at (0, 0, 9) gives
        // (1, 0, 9).
        Assert.Equal(new Vector3(1, 0, 9), copy.Transform.Find("door")!.Position);
    }

    [Fact]
    public void Copy_of_an_inactive_object_stays_dormant_until_activated_and_enabled_flags_are_copied()
    {
        using var host = Hosts.Empty();
        var source = new SceneObject(host.Engine, "source");
        var part = source.AddComponent<Part>();
        part.Enabled = false;
        source.SetActive(false);

        // The source is the only root in the scene, so GetRoot(0) makes it the parent of its own
        // copy.
        var copy = host.Engine.Instantiate(source, host.Engine.Scenes.ActiveScene.GetRoot(0).Transform);
        var copyPart = copy.GetComponent<Part>()!;
        // The copy sits under its own template, which must not make the copy recurse into itself.
        Assert.Same(source.Transform, copy.Transform.Parent);
        Assert.Equal(1, source.Transform.ChildCount);
        Assert.False(copy.ActiveSelf);
        Assert.False(copyPart.Enabled);
        // Taken as a baseline so that the test counts only the Awake calls from here on, whatever
        // the list already contains.
        var seenBefore = copyPart.Seen.Count;
        // The copy is now active itself but still sits under an inactive parent, so it stays
        // asleep until the source is activated. Its Awake then runs once even though the part is
        // disabled, because the enabled flag does not hold Awake back.
        copy.SetActive(true);
        Assert.False(copy.ActiveInHierarchy);
        source.SetActive(true);
        Assert.Equal(seenBefore + 1, copyPart.Seen.Count);
    }

    [Fact]
    public void Instantiate_of_a_component_answers_the_copy_s_matching_component()
    {
        using var host = Hosts.Empty();
        var (template, body, _, _) = BuildCar(host.Engine);
        // Passing a component copies the whole object it sits on and returns the counterpart of
        // that component. The copy keeps the name "car" without a suffix.
        var copyBody = host.Engine.Instantiate(body);
        Assert.NotSame(body, copyBody);
        Assert.Equal("car", copyBody.Name);
        Assert.NotSame(template, copyBody.SceneObject);
    }

    public sealed class Spawner : Behaviour
    {
        public SceneObject? effect;
        public SceneObject? spawned;

        /// <summary>
        /// Runs while the outer Instantiate call is still in progress, so the nested copy must not
        /// disturb the reference mapping of the outer one.
        /// </summary>
        protected override void Awake()
        {
            if (effect is not null)
            {
                spawned = Instantiate(effect, Transform);
            }
        }
    }

    [Fact]
    public void A_copy_that_instantiates_in_its_awake_gets_its_own_remapped_copy()
    {
        using var host = Hosts.Empty();
        var effect = host.Engine.CreateTemplate("smoke");
        effect.AddComponent<Part>().label = "smoke";
        var car = host.Engine.CreateTemplate("car");
        var spawner = car.AddComponent<Spawner>();
        // Can be set after AddComponent because the template is dormant; Awake first runs on the
        // copy, which has the field by then.
        spawner.effect = effect;

        var copy = host.Engine.Instantiate(car).GetComponent<Spawner>()!;
        // The effect template lies outside the car, so the reference is kept, while the spawned
        // smoke hangs under the new car and is awake.
        Assert.Same(effect, copy.effect);
        Assert.NotNull(copy.spawned);
        Assert.Same(copy.Transform, copy.spawned.Transform.Parent);
        Assert.Equal("smoke", copy.spawned.GetComponent<Part>()!.label);
        Assert.True(copy.spawned.ActiveInHierarchy);
    }
}
