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
        new Stations.PoolStation(),
        new Stations.PathStation(),
        new Stations.MathsStation(),
        new Stations.AdsStation(),

        // Layout and widget components
        new Stations.CountAndFlyStation(),
        new Stations.CircleLayoutStation(),
        new Stations.GridStation(),
        new Stations.StickStation(),

        // Visual effect components
        new Stations.MonoChromeStation(),
        new Stations.GaussianBlurStation(),
        new Stations.SphericalMaskStation(),
        new Stations.GridMeshStation(),
        new Stations.LineGrowthStation(),
        new Stations.TrajectoryStation(),
        new Stations.SeeThroughStation(),

        // Capture and recording aids
        new Stations.RecorderHandStation(),
        new Stations.CallToActionStation(),
        new Stations.AsyncCaptureStation(),

    ];
}
