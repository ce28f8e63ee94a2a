/*
 * Builds a ring of numbered buttons whose size the user changes while it is on screen. Build makes
 * the ring and a RingEditor, fills it through the editor's own Add method, then wires the + and -
 * buttons to the same Add and Remove. The child count of the ring is the record of how many
 * buttons exist, so the editor keeps no list.
 */
using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>A circle layout of buttons that pop when pressed; buttons come and go and the circle re-spaces.</summary>
public sealed class CircleLayoutStation : IToolkitStation
{
    public string Title => "CircleLayoutGroup";

    public string Hint => "Press a button: it pops. + and - add or remove one; C flips the order.";

    public void Build(ToolkitStationArea area)
    {
        var ringRect = RectTransform.Create("Ring", area.Content.Transform);
        ringRect.Place(new Vector2(0.4f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero);
        var ring = ringRect.SceneObject.AddComponent<CircleLayoutGroup>(g => g.radius = 70f);
        var editor = area.Content.SceneObject.AddComponent<RingEditor>();
        // Must be set before the loop below, because Add reads the ring at once.
        editor.ring = ring;
        for (var i = 0; i < 6; i++)
        {
            editor.Add();
        }
        var add = StationControls.AddButton(area.Content, "Add", "+", Vector2.Zero, new Vector2(44f, 44f), 26f);
        add.GetComponent<RectTransform>()!.Place(new Vector2(0.88f, 0.65f), new Vector2(0.5f, 0.5f), new Vector2(44f, 44f), Vector2.Zero);
        add.OnClick.AddListener(editor.Add);
        var remove = StationControls.AddButton(area.Content, "Remove", "-", Vector2.Zero, new Vector2(44f, 44f), 26f);
        remove.GetComponent<RectTransform>()!.Place(new Vector2(0.88f, 0.35f), new Vector2(0.5f, 0.5f), new Vector2(44f, 44f), Vector2.Zero);
        remove.OnClick.AddListener(editor.Remove);
    }
}

/// <summary>Adds and removes the ring's numbered buttons and flips its fill direction on a key.</summary>
public sealed class RingEditor : Behaviour
{
    public CircleLayoutGroup ring = null!;

    /// <summary>
    /// Counts buttons ever made and is not lowered by Remove, so after six buttons and one removal
    /// the next is labelled 7.
    /// </summary>
    private int made;

    public void Add()
    {
        // Twelve is the ceiling; a press beyond it leaves both the ring and the numbering
        // untouched.
        if (ring.Transform.ChildCount >= 12)
        {
            return;
        }
        made++;
        StationControls.AddButton(ring.RectTransform, "Item " + made, made.ToString(CultureInfo.InvariantCulture),
            Vector2.Zero, new Vector2(38f, 38f), 17f);
    }

    public void Remove()
    {
        var children = ring.Transform.ChildCount;
        if (children > 0)
        {
            // Takes the highest child index, and the check above keeps an empty ring from asking
            // for index -1.
            Destroy(ring.Transform.GetChild(children - 1).SceneObject);
        }
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.C))
        {
            ring.Clockwise = !ring.Clockwise;
        }
    }
}
