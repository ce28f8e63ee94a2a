namespace ScrapHook.Toolkit.Showcase;

/// <summary>
/// The stations of the toolkit scene, in grid order (left to right, then down). A new station is one class
/// implementing <see cref="IToolkitStation"/> in Stations/ and one line here, in its group.
/// </summary>
public static class ToolkitStations
{
    public static IToolkitStation[] Create() =>
    [
        // App services
        new Stations.SwipeStation(),

        // Layout and widget components

        // Visual effect components

    ];
}
