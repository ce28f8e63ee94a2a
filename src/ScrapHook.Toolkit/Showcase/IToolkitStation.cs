namespace ScrapHook.Toolkit.Showcase;

/// <summary>
/// One station of the toolkit scene: a panel that shows one toolkit component working. The scene gives it a
/// titled panel with its hint line and calls <see cref="Build"/> once, when the scene is built.
/// </summary>
public interface IToolkitStation
{
    /// <summary>The panel's heading: the component's name.</summary>
    string Title { get; }

    /// <summary>The line under the heading saying what to try.</summary>
    string Hint { get; }

    /// <summary>Creates the station's objects: UI under <see cref="ToolkitStationArea.Content"/>, scene objects under
    /// <see cref="ToolkitStationArea.Stage"/>, so that turning the page hides them all.</summary>
    void Build(ToolkitStationArea area);
}
