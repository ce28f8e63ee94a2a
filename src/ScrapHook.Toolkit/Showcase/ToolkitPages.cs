using System.Globalization;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Showcase;

/// <summary>Shows one page of stations at a time: Tab or the page button turns to the next. A hidden page's panels
/// and stage objects are inactive, so its stations neither draw nor listen.</summary>
public sealed class ToolkitPages : Behaviour
{
    private readonly List<(SceneObject Panels, SceneObject Stages)> pages = [];
    private readonly List<(string Title, RectTransform Content, int Page)> stations = [];

    public Text pageText = null!;
    public SceneObject pageButton = null!;

    public int PageCount => pages.Count;

    public int CurrentPage { get; private set; }

    internal void AddPage(SceneObject panels, SceneObject stages) => pages.Add((panels, stages));

    internal void AddStation(string title, RectTransform content) => stations.Add((title, content, pages.Count - 1));

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Tab))
            NextPage();
    }

    public void NextPage() => ShowPage(pages.Count == 0 ? 0 : (CurrentPage + 1) % pages.Count);

    /// <summary>Shows the page at <paramref name="index"/> (wrapped into range) and hides the others.</summary>
    public void ShowPage(int index)
    {
        if (pages.Count == 0)
            return;
        CurrentPage = ((index % pages.Count) + pages.Count) % pages.Count;
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].Panels.SetActive(i == CurrentPage);
            pages[i].Stages.SetActive(i == CurrentPage);
        }
        pageButton.SetActive(pages.Count > 1);
        pageText.Content = string.Create(CultureInfo.InvariantCulture, $"Page {CurrentPage + 1} of {pages.Count}  ·  Tab: next");
    }

    /// <summary>Shows the page holding the station named <paramref name="title"/> and answers its content part;
    /// null when no station has that title.</summary>
    public RectTransform? ShowStation(string title)
    {
        foreach (var station in stations)
        {
            if (string.Equals(station.Title, title, StringComparison.Ordinal))
            {
                ShowPage(station.Page);
                return station.Content;
            }
        }
        return null;
    }
}
