using System.Numerics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Progression;

/// <summary>The player's money total, kept in the preference store across levels and restarts.</summary>
public sealed class MoneyManager : Singleton<MoneyManager>
{
    public const string TotalMoneyKey = "TotalMoney";

    /// <summary>Template copied by <see cref="CreateMoney"/>.</summary>
    public Money? moneyPiece;

    /// <summary>Raised after every change of the stored total, so labels that show it stay right.</summary>
    public event Action? OnTotalMoneyChanged;

    public float GetTotalMoney() => Engine.Prefs.GetFloat(TotalMoneyKey, 0f);

    /// <summary>Adds a signed amount (negative to spend); the store flushes itself at the end of the frame.</summary>
    public void SetMoney(float money)
    {
        // A non-finite amount would poison the saved total for good.
        if (!float.IsFinite(money))
        {
            Engine.Log.Error($"MoneyManager: ignored a non-finite money change ({money})");
            return;
        }
        var total = GetTotalMoney() + money;
        if (!float.IsFinite(total))
        {
            Engine.Log.Error($"MoneyManager: a change of {money} would take the total past the largest amount; ignored");
            return;
        }
        Engine.Prefs.SetFloat(TotalMoneyKey, total);
        OnTotalMoneyChanged?.Invoke();
    }

    /// <summary>Copies the money piece at a world position; the caller starts each copy's burst.</summary>
    public void CreateMoney(int moneyCount, Vector3 spawnPos)
    {
        if (moneyCount <= 0) return;
        if (!moneyPiece.IsAlive())
        {
            Engine.Log.Error("MoneyManager: no money piece template set, nothing spawned");
            return;
        }
        for (var i = 0; i < moneyCount; i++)
        {
            var copy = Instantiate(moneyPiece);
            copy.Transform.Position = spawnPos;
            copy.Transform.Rotation = Quaternion.Identity;
        }
    }
}
