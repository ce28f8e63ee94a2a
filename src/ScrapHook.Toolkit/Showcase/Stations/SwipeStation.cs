/*
 * Shows what the swipe detector reports. The detector sits on the stage and the readout on the
 * panel's content, and they meet in two ways: swipes arrive through a static event, while the
 * direction mode is read and changed through the manager reference. Build assigns that reference
 * and the three labels right after adding the readout.
 */
using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>Swipe detection: the last swipe's direction and speed, in four or eight directions.</summary>
public sealed class SwipeStation : IToolkitStation
{
    public string Title => "ManagerSwipe";

    public string Hint => "Drag anywhere and let go: the swipe's direction is named.  E: four or eight directions.";

    public void Build(ToolkitStationArea area)
    {
        var manager = area.Stage.SceneObject.AddComponent<ManagerSwipe>();
        var readout = area.Content.SceneObject.AddComponent<SwipeReadout>();
        readout.manager = manager;
        readout.directionText = area.AddLabel("Direction", "Swipe!", 40f, new Vector2(0f, 0.4f), Vector2.One);
        readout.directionText.Bold = true;
        readout.detailText = area.AddLabel("Detail", "", 16f, new Vector2(0f, 0.2f), new Vector2(1f, 0.4f));
        readout.modeText = area.AddLabel("Mode", "", 16f, Vector2.Zero, new Vector2(1f, 0.2f));
    }
}

/// <summary>Names each swipe the detector announces and switches its direction count on a key.</summary>
public sealed class SwipeReadout : Behaviour
{
    public ManagerSwipe manager = null!;
    public Text directionText = null!;
    public Text detailText = null!;
    public Text modeText = null!;

    private int swipes;

    /// <summary>
    /// The event is static and would outlive this readout, so each subscription here is paired with
    /// the removal in OnDisable. Swipes made while the readout is disabled are not counted.
    /// </summary>
    protected override void OnEnable() => ManagerSwipe.OnSwipeDetected += OnSwipe;

    protected override void OnDisable() => ManagerSwipe.OnSwipeDetected -= OnSwipe;

    protected override void Start() => ShowMode();

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(Key.E) || !manager.IsAlive())
            return;
        manager.useEightDirections = !manager.useEightDirections;
        ShowMode();
    }

    /// <summary>
    /// Turns the minimum length from centimetres into pixels: 0.5 cm at 40 px per cm would read 20
    /// px. Called again after each toggle because the label does not update itself.
    /// </summary>
    private void ShowMode() =>
        modeText.Content = (manager.useEightDirections ? "8 directions" : "4 directions")
            + string.Create(CultureInfo.InvariantCulture,
                $", from {manager.minSwipeLength:0.0} cm = {manager.minSwipeLength * ManagerSwipe.dpcm:0} px ({ManagerSwipe.dpcm * ManagerSwipe.dpcmFactor:0} dpi)");

    /// <summary>
    /// The speed is the length of the velocity vector, so (300, -400) reads 500 px/s whatever the
    /// direction.
    /// </summary>
    private void OnSwipe(Swipe direction, Vector2 velocity)
    {
        swipes++;
        directionText.Content = direction.ToString();
        detailText.Content = string.Create(CultureInfo.InvariantCulture,
            $"swipe {swipes}: {velocity.Length():0} px/s");
    }
}
