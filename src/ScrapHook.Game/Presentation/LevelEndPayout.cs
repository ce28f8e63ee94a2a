using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Makes the pay at the end of a fight seen: the money total keeps its old figure until the level-end panel is
/// up, the money won counts up there, coins fly from it to the total, and the total counts up to the figure the
/// money manager wrote. Any other change of the total (a purchase) counts straight to the new figure.
/// The labels are written by their owners as before; this only animates the figures toward what was written.
/// </summary>
public sealed class LevelEndPayout : Behaviour
{
    public SceneObject? levelEndPanel;
    public Text? moneyWonText;
    public Text? totalMoneyText;

    /// <summary>The coin that streams copies from the money won to the total.</summary>
    public UIMover? coins;

    /// <summary>Seconds of the money-won count and of the total's count after the coins.</summary>
    public float countSeconds = 1f;

    /// <summary>Seconds of the total's count after a purchase.</summary>
    public float shopCountSeconds = 0.4f;

    [NonCopied]
    private MoneyManager? money;

    [NonCopied]
    private float shownTotal;

    [NonCopied]
    private float targetTotal;

    [NonCopied]
    private float wonAmount;

    [NonCopied]
    private bool changed;

    [NonCopied]
    private bool holding;

    [NonCopied]
    private bool paying;

    [NonCopied]
    private Action? totalChanged;

    [NonCopied]
    private Action? countTotal;

    protected override void Start()
    {
        money = MoneyManager.Instance;
        if (money is null)
        {
            return;
        }
        shownTotal = targetTotal = money.GetTotalMoney();
        // Kept, so that taking them off again when the payout goes makes no new delegates.
        totalChanged = OnTotalChanged;
        countTotal = CountTotal;
        money.OnTotalMoneyChanged += totalChanged;
        coins?.OnComplete.AddListener(countTotal);
    }

    protected override void OnDisable()
    {
        if (money.IsAlive())
        {
            money!.OnTotalMoneyChanged -= totalChanged;
        }
        money = null;
        if (countTotal is not null)
        {
            coins?.OnComplete.RemoveListener(countTotal);
        }
    }

    // Every change is applied after the frame's updates, so the figure shown is ours whichever owner wrote last.
    private void OnTotalChanged()
    {
        var total = money!.GetTotalMoney();
        if (!paying && GameManager.Instance is { isLevelStart: true })
        {
            wonAmount += total - targetTotal;
            holding = true;
        }
        targetTotal = total;
        changed = true;
    }

    protected override void LateUpdate()
    {
        if (changed)
        {
            changed = false;
            if (holding)
            {
                Write(totalMoneyText, shownTotal);
            }
            else
            {
                CountTotalOver(shopCountSeconds);
            }
        }
        if (holding && !paying && levelEndPanel.IsAlive() && levelEndPanel!.ActiveInHierarchy)
        {
            Pay();
        }
    }

    private void Pay()
    {
        paying = true;
        if (wonAmount <= 0f || !moneyWonText.IsAlive())
        {
            CountTotal();
            return;
        }
        // The panel shows from this frame on: start it at zero rather than at the written figure.
        Write(moneyWonText, 0f);
        Count(moneyWonText!, 0f, wonAmount, countSeconds).OnComplete(FlyCoins);
    }

    private void FlyCoins()
    {
        if (coins.IsAlive())
        {
            coins!.Fly();
        }
        else
        {
            CountTotal();
        }
    }

    private void CountTotal() => CountTotalOver(countSeconds);

    private void CountTotalOver(float seconds)
    {
        holding = false;
        if (totalMoneyText.IsAlive())
        {
            Count(totalMoneyText!, shownTotal, targetTotal, seconds);
        }
        shownTotal = targetTotal;
    }

    // Whole amounts on the way, the exact figure at the end.
    private Tween Count(Text label, float from, float to, float seconds)
    {
        Engine.Tweens.Kill(label);
        return TextTweenEx.DOTextFloat(label, from, to, seconds,
            v => "$" + UIManager.FormatMoney(v == to ? v : MathF.Round(v)));
    }

    private static void Write(Text? label, float amount)
    {
        if (label.IsAlive())
        {
            label!.Content = "$" + UIManager.FormatMoney(amount);
        }
    }
}
