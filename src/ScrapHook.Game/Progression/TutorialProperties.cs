using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Progression;

/// <summary>One tutorial hint: what it shows and hides, its text, its arrow and its camera.</summary>
[Serializable]
public sealed class TutorialProperties
{
    public string tutorialName = "";
    public List<SceneObject> objectsToOpen = new();
    public List<SceneObject> objectsToClose = new();

    /// <summary>Camera taken at open; <see cref="CamTypes.None"/> leaves the camera alone at open and close.</summary>
    public CamTypes camTypeToChange;

    /// <summary>Text of the description panel (its language key when the label has a language setter); empty means
    /// no text and no panel change.</summary>
    public string description = "";

    public bool showArrow;
    public Transform? arrowTarget;
}
