/*
 * Shows a scene-wide switch to grey that spares one object. Build sets three spinning cubes on the
 * stage, adds the manager with the red cube listed as coloured, and gives GreyToggle the manager,
 * the same cube and a label. On each O press the toggle flips its own flag and calls the manager
 * to match, so that flag, not the manager, decides which way the next press goes.
 */
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>Grey and colour switching over every material of the scene, with one object kept in colour.</summary>
public sealed class MonoChromeStation : IToolkitStation
{
    public string Title => "MonoChromeManager";

    public string Hint => "O turns the whole scene grey and back; the red cube stays in colour.";

    public void Build(ToolkitStationArea area)
    {
        var red = EffectStationKit.Cube(area.Stage, "Red", new Color(0.9f, 0.2f, 0.2f), new Vector3(-3.5f, 0f, 0f), 2f);
        var green = EffectStationKit.Cube(area.Stage, "Green", new Color(0.2f, 0.8f, 0.3f), Vector3.Zero, 2f);
        var blue = EffectStationKit.Cube(area.Stage, "Blue", new Color(0.2f, 0.45f, 0.95f), new Vector3(3.5f, 0f, 0f), 2f);
        foreach (var cube in new[] { red, green, blue })
        {
            cube.SceneObject.AddComponent<StationSpin>();
        }
        var manager = area.Stage.SceneObject.AddComponent<MonoChromeManager>(m => m.ColouredObjects = [red.SceneObject]);
        var toggle = area.Stage.SceneObject.AddComponent<GreyToggle>();
        toggle.manager = manager;
        toggle.kept = red.SceneObject;
        toggle.state = area.AddLabel("State", "In colour", 18f, Vector2.Zero, new Vector2(1f, 0.2f));
    }
}

/// <summary>O switches the scene between grey and colour.</summary>
public sealed class GreyToggle : Behaviour
{
    public MonoChromeManager manager = null!;
    public SceneObject kept = null!;
    public Platform.UI.Text state = null!;
    /// <summary>
    /// Starts false, which agrees with the label's first text.
    /// </summary>
    public bool isGrey;

    protected override void Update()
    {
        // With the manager gone the press is dropped before the flag flips, so flag and label do
        // not claim a change that was not made.
        if (!Engine.Input.GetKeyDown(Key.O) || !manager.IsAlive())
        {
            return;
        }
        isGrey = !isGrey;
        if (isGrey)
        {
            manager.TurnProjectGray();
            // Follows the grey pass so that colour is the last thing asked for on the kept object.
            manager.MakeObjectColoured(kept);
        }
        else
        {
            manager.SwitchAllColoured();
        }
        state.Content = isGrey ? "Grey, but for the red cube" : "In colour";
    }
}
