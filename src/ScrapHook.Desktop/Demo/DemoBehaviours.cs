using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Desktop.Demo;

/// <summary>Turns its object about the vertical axis.</summary>
internal sealed class Spinner : Behaviour
{
    protected override void Update() => Transform.Rotate(new Vector3(0, 45 * Time.DeltaTime, 0));
}

/// <summary>Circles the origin along the ground, so its trail draws a ring.</summary>
internal sealed class Orbiter : Behaviour
{
    private float _angle;

    protected override void Update()
    {
        _angle += Time.DeltaTime * 1.4f;
        Transform.Position = new Vector3(MathF.Cos(_angle) * 5, 0.3f, MathF.Sin(_angle) * 5);
    }
}

/// <summary>Counts button presses on the button's caption; the text changes only when the count does.</summary>
internal sealed class PressCounter : Behaviour
{
    private int _presses;

    public Text? Caption { get; set; }

    public void Count()
    {
        _presses++;
        if (Caption is not null)
        {
            Caption.Content = "Pressed " + _presses.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>Sweeps a radial gauge round and round.</summary>
internal sealed class GaugeSweep : Behaviour
{
    protected override void Update()
    {
        if (GetComponent<Image>() is { } image)
        {
            image.FillAmount = MathX.Repeat(Time.GameTime * 0.25f, 1f);
        }
    }
}

/// <summary>A knob that follows the finger while dragged.</summary>
internal sealed class DragKnob : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => SetAlpha(1f);

    public void OnDrag(PointerEventData eventData)
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            return;
        }
        var local = parent.InverseTransformPoint(new Vector3(eventData.Position, 0));
        Transform.LocalPosition = new Vector3(local.X, local.Y, 0);
    }

    public void OnPointerUp(PointerEventData eventData) => SetAlpha(0.85f);

    private void SetAlpha(float alpha)
    {
        if (GetComponent<Image>() is { } image)
        {
            image.Color = image.Color with { a = alpha };
        }
    }
}
