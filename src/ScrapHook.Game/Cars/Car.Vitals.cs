using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Cars;

/// <summary>
/// Health: how damage and healing change it, the health bar over the car and the floating "+N" / "-N" texts.
/// </summary>
public sealed partial class Car
{
    /// <summary>The clip of an info label: shows it, moves it and hides it again.</summary>
    public const string InfoTextClip = "minustext";

    /// <summary>Health texts made at set-up at most; a finer grid of health values is made as it comes.</summary>
    private const int MaxPreparedHealthTexts = 400;

    [NonCopied]
    private Action? shrinkBarAfterFill;

    [NonCopied]
    private Func<float>? barFillGetter;

    [NonCopied]
    private Action<float>? barFillSetter;

    // The texts a fight shows over and over, made at set-up: health as "NHP", and "-N" / "+N" for part worths. The
    // player's later stages share the first car's: the same shop health and the same parts in the fight.
    [NonCopied]
    private Dictionary<float, string> hpTexts = new();

    [NonCopied]
    private Dictionary<float, string> minusTexts = new();

    [NonCopied]
    private Dictionary<float, string> plusTexts = new();

    [NonCopied]
    private bool textsShared;

    private void ShareTextsOf(Car first)
    {
        hpTexts = first.hpTexts;
        minusTexts = first.minusTexts;
        plusTexts = first.plusTexts;
        textsShared = true;
    }

    /// <summary>
    /// Changes health by <paramref name="_amount"/> (capped at the maximum), shows the bar and a floating text, and
    /// explodes the car once when health reaches 0, recording <paramref name="damageGiverCar"/> as the killer.
    /// </summary>
    public void SetHealth(float _amount, Car? damageGiverCar)
    {
        health += _amount;
        if (health >= startHealth)
        {
            health = startHealth;
        }
        else if (healthProgress.IsAlive())
        {
            var tweens = Engine.Tweens;
            tweens.Kill(healthProgress);
            PrepareBarTween();
            tweens.To(healthProgress, barFillGetter, barFillSetter, health / startHealth, 0.1f)
                .OnComplete(shrinkBarAfterFill);

            var holder = BarHolder();
            if (holder is not null)
            {
                tweens.Kill(holder);
                holder.TweenScale(new Vector3(1f, -1f, 1f), 0.5f);
            }
        }

        if (hpText.IsAlive())
        {
            hpText.Content = HpText(health);
        }

        if (health <= 0f && !isExploded)
        {
            exploderCar = damageGiverCar;
            OnExplode();
        }

        PlayInfoText(_amount);
    }

    // The health bar tween's delegates, made when the car is set up so its first hit makes none.
    [MemberNotNull(nameof(shrinkBarAfterFill), nameof(barFillGetter), nameof(barFillSetter))]
    private void PrepareBarTween()
    {
        shrinkBarAfterFill ??= ShrinkBar;
        barFillGetter ??= BarFill;
        barFillSetter ??= SetBarFill;
    }

    /// <summary>Shows a floating "+N" or "-N" on the first free info label; none free, none shown.</summary>
    public void PlayInfoText(float value)
    {
        Text? label = null;
        foreach (var candidate in infoTexts)
        {
            if (candidate.IsAlive() && !candidate.Enabled)
            {
                label = candidate;
                break;
            }
        }

        if (label is null)
        {
            return;
        }

        if (value < 0f)
        {
            label.Content = CachedText(minusTexts, MathF.Abs(value), "-", "");
            ApplyFontMaterial(label, whiteOutlineFontMat);
            label.Color = infoTextMinusColor;
        }
        else
        {
            label.Content = CachedText(plusTexts, value, "+", "");
            ApplyFontMaterial(label, blackOutlineFontMat);
            label.Color = infoTextPlusColor;
        }

        if (label.GetComponent<Animation>() is { } clipPlayer)
        {
            clipPlayer.Play(InfoTextClip);
        }
        else
        {
            Engine.Log.Error($"Car {Name}: info label {label.Name} has no animation to play \"{InfoTextClip}\"");
        }
    }

    private float BarFill() => healthProgress.IsAlive() ? healthProgress!.FillAmount : 0f;

    private void SetBarFill(float value)
    {
        if (healthProgress.IsAlive())
        {
            healthProgress!.FillAmount = value;
        }
    }

    private string HpText(float value) => CachedText(hpTexts, value, "", "HP");

    private static string CachedText(Dictionary<float, string> cache, float value, string prefix, string suffix)
    {
        if (!cache.TryGetValue(value, out var text))
        {
            text = prefix + FormatNumber(value) + suffix;
            cache[value] = text;
        }

        return text;
    }

    // Health moves by the worths of parts (its own lost, others' taken) and the heals they bring at the destroyer,
    // between 0 and the maximum: every value the bar can show is a multiple of their common step below the maximum,
    // so those texts are made now and a fight makes none. A value off that grid (a fall out of the arena) is made when it comes.
    private void PrepareTexts()
    {
        if (textsShared)
        {
            return;
        }

        var allParts = new List<CarPart>();
        FindObjectsOfTypeAll(allParts);
        var step = 0f;
        foreach (var part in allParts)
        {
            var worth = part.healthAmount;
            if (!(worth > 0f) || !float.IsFinite(worth))
            {
                continue;
            }

            CachedText(minusTexts, worth, "-", "");
            CachedText(plusTexts, worth, "+", "");
            step = step == 0f ? worth : CommonStep(step, worth);

            // A part this car's harpoon takes to the destroyer heals the car by a share of its worth.
            foreach (var harpoon in harpoons)
            {
                var heal = harpoon.IsAlive() ? worth * harpoon.healShare : 0f;
                if (heal > 0f && float.IsFinite(heal))
                {
                    CachedText(plusTexts, heal, "+", "");
                    step = CommonStep(step, heal);
                }
            }
        }

        if (!(startHealth > 0f) || !float.IsFinite(startHealth) || step < startHealth / MaxPreparedHealthTexts)
        {
            return;
        }

        // The last part takes all the health left with it: "-N" for any health value too.
        for (var k = 0; k * step <= startHealth; k++)
        {
            var value = startHealth - (k * step);
            CachedText(hpTexts, value, "", "HP");
            CachedText(minusTexts, value, "-", "");
        }

        CachedText(hpTexts, 0f, "", "HP");
    }

    // The largest step both worths are whole multiples of, to a thousandth of the smaller.
    private static float CommonStep(float a, float b)
    {
        var tolerance = MathF.Min(a, b) / 1000f;
        while (b > tolerance)
        {
            (a, b) = (b, a % b);
        }

        return a;
    }

    private Transform? BarHolder() => healthProgress.IsAlive() ? healthProgress.Transform.Parent : null;

    private void ShrinkBar()
    {
        if (healthProgress.IsAlive() && BarHolder() is { } holder)
        {
            holder.TweenScale(Vector3.Zero, 0.1f).SetDelay(0.5f);
        }
    }

    // A font material stands for an outline style: its colour is the outline colour, its "OutlineWidth" the width.
    private static void ApplyFontMaterial(Text label, Material? material)
    {
        if (material is null)
        {
            return;
        }

        label.OutlineColor = material.Color;
        if (material.HasProperty("OutlineWidth"))
        {
            label.OutlineWidth = material.GetFloat("OutlineWidth");
        }
    }
}
