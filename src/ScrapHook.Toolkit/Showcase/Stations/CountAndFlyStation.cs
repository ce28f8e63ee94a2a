/*
 * Plays a payment in two stages, with a coin flight between them. Pay counts the won text up,
 * books the money and starts the mover; the mover's OnComplete then calls CountTotal, which brings
 * the total text up to the booked sum. PayReadout holds two sums, one booked at the click and one
 * last sent to the display, and the gap between them is what the next count covers.
 */
using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>Counting texts and flying UI: a won sum counts up, coins stream to a total, and the total counts up.</summary>
public sealed class CountAndFlyStation : IToolkitStation
{
    public static readonly Color CoinColor = new(1f, 0.8f, 0.2f);

    public string Title => "UIMover";

    public string Hint => "Click Pay: the sum counts up (TextTweenEx), coins fly, the total counts.";

    public void Build(ToolkitStationArea area)
    {
        var won = area.AddLabel("Won", "+0", 30f, new Vector2(0f, 0.55f), new Vector2(0.45f, 0.9f));
        won.Bold = true;
        var total = area.AddLabel("Total", "$0", 30f, new Vector2(0.55f, 0.55f), new Vector2(1f, 0.9f));
        total.Bold = true;

        var coin = RectTransform.Create("Coin", won.Transform);
        coin.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(26f, 26f), new Vector2(0f, -12f));
        var coinImage = coin.SceneObject.AddComponent<Image>();
        coinImage.Color = CoinColor;
        // Half of the 26 unit side, which rounds the square image into a disc.
        coinImage.CornerRadius = 13f;
        coinImage.RaycastTarget = false;
        var mover = coin.SceneObject.AddComponent<UIMover>(m =>
        {
            m.isSingleMode = false;
            m.totalObjectCount = 5;
            m.flyDuration = 0.9f;
            m.delayBetweenToMove = 0.15f;
            m.targetRectTransform = total.GetComponent<RectTransform>();
        });

        var pay = StationControls.AddButton(area.Content, "Pay", "Pay", Vector2.Zero, new Vector2(120f, 44f));
        pay.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.5f), new Vector2(120f, 44f), Vector2.Zero);
        var purse = area.Content.SceneObject.AddComponent<PayReadout>();
        purse.won = won;
        purse.total = total;
        purse.mover = mover;
        pay.OnClick.AddListener(purse.Pay);
        mover.OnComplete.AddListener(purse.CountTotal);
    }
}

/// <summary>Keeps the station's sums: each payment counts the won sum up, then the total once the coins have landed.</summary>
public sealed class PayReadout : Behaviour
{
    public const int Payment = 250;

    public Text won = null!;
    public Text total = null!;
    public UIMover mover = null!;

    private int totalMoney;
    /// <summary>
    /// The value the total text was last told to count to, and so the start of the next count.
    /// </summary>
    private int shownTotal;

    public void Pay()
    {
        // Ends a count still running from an earlier click, so that two tweens do not write to the
        // same text.
        Engine.Tweens.Kill(won);
        TextTweenEx.DOTextInt(won, 0, Payment, 0.8f, static v => "+" + v.ToString(CultureInfo.InvariantCulture));
        // Booked at the click, before the coins land, so the sum is right even if the display
        // lags.
        totalMoney += Payment;
        mover.Fly();
    }

    public void CountTotal()
    {
        Engine.Tweens.Kill(total);
        TextTweenEx.DOTextInt(total, shownTotal, totalMoney, 0.8f, static v => "$" + v.ToString(CultureInfo.InvariantCulture));
        // Moves on when the count starts, not when it ends. If two payments are booked before the
        // first completion, that count runs 0 to 500 and a further call with no new payment runs
        // 500 to 500.
        shownTotal = totalMoney;
    }
}
