/*
 * Shows the results of the random and number-formatting helpers as text, on demand. Build only
 * places two labels and hands them to a MathsReadout, whose Update polls two keys and rewrites the
 * matching label. The two keys are independent and no result is kept beyond the label.
 */
using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>The maths helpers: seeded random picks and compact number texts.</summary>
public sealed class MathsStation : IToolkitStation
{
    public string Title => "MathsAndPhysics";

    public string Hint => "R: three random parts, no repeats.  N: a random number as a counter, dotted and with commas.";

    public void Build(ToolkitStationArea area)
    {
        var readout = area.Content.SceneObject.AddComponent<MathsReadout>();
        readout.pickText = area.AddLabel("Pick", "R: pick", 22f, new Vector2(0f, 0.55f), Vector2.One);
        readout.pickText.Bold = true;
        readout.numberText = area.AddLabel("Number", "N: number", 22f, new Vector2(0f, 0.15f), new Vector2(1f, 0.55f));
        readout.numberText.Bold = true;
    }
}

/// <summary>Answers R with three parts drawn without repeats and N with a number in its three text forms.</summary>
public sealed class MathsReadout : Behaviour
{
    public static readonly List<string> Parts = ["bumper", "door", "spoiler", "wheel", "cabin", "hood", "mirror", "exhaust"];

    public Text pickText = null!;
    public Text numberText = null!;

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.R))
        {
            // The next line reads exactly three entries, so the count asked for here and those
            // indexes must change together.
            var picks = MathsAndPhysics.GetRandomElementsFromList(Parts, 3);
            pickText.Content = picks[0] + ", " + picks[1] + ", " + picks[2];
        }
        if (input.GetKeyDown(Key.N))
        {
            // Spread over several sizes so each counter form shows up: 10^2 .. 10^9.
            int digits = MathsAndPhysics.GenerateRandomInteger(2, 9, true);
            // Picking the digit count first keeps large numbers from dominating. With digits at 4
            // the bounds are 1000 and 10000; at 9 the upper one is 1000000000, still under
            // int.MaxValue, so the cap only takes effect from 10 digits up.
            int number = MathsAndPhysics.GenerateRandomInteger((int)Math.Pow(10, digits - 1), (int)Math.Min(int.MaxValue, Math.Pow(10, digits)), false);
            numberText.Content = MathsAndPhysics.FormatNumber(number) + "   ("
                + number.ToString(CultureInfo.InvariantCulture).FormatAsDotted() + "  /  " + number.FormatAsComma() + ")";
        }
    }
}
