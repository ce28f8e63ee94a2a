using ScrapHook.Platform.Rendering;

namespace ScrapHook.Platform.UI;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A sprite (or a flat colour when there is none) stretched over the element's rectangle. A filled image shows
/// only <see cref="FillAmount"/> of itself: from the left (origin 0) or right (1) for horizontal fills, from the
/// bottom (0) or top (1) for vertical fills, and as a pie growing from the top for radial fills.
/// <see cref="CornerRadius"/> rounds a colour-only rectangle's corners (canvas units).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }
    public float CornerRadius { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
