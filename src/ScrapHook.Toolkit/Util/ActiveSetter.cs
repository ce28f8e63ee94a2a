using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Shows a button as usable or not: interactable or not, its image opaque or at half opacity (and catching presses
/// only when usable), its press animation on or off, its label in its own colour or at half opacity. Each part
/// that the object lacks is skipped.
/// </summary>
public sealed class ActiveSetter : Behaviour
{
    public Button? button;
    public Image? image;
    public ButtonPopAnim? pop;
    public Text? text;
    public Color defaultColor = Color.White;

    public void SetState(bool willOpen)
    {
        TakeMissing();
        if (button is not null)
        {
            button.Interactable = willOpen;
        }
        if (image is not null)
        {
            image.Color = willOpen ? Color.White : Global.halfOpacityColor;
            image.RaycastTarget = willOpen;
        }
        if (pop is not null)
        {
            pop.Enabled = willOpen;
        }
        if (text is not null)
        {
            text.Color = willOpen ? defaultColor : Global.halfOpacityColor;
        }
    }

    protected override void Awake() => TakeMissing();

    private void TakeMissing()
    {
        button ??= GetComponent<Button>();
        image ??= GetComponent<Image>();
        pop ??= GetComponent<ButtonPopAnim>();
        text ??= GetComponent<Text>();
    }
}
