/*
 * Runs a money piece's short life as a set of tweens begun by StartAnimation, which the spawner
 * must call on each copy. The amount reaches MoneyManager only in Vanish, once the shrink
 * completes, so it must be set by then.
 */
using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;

namespace ScrapHook.Game.Progression;

/// <summary>A money piece that bursts out, spins, shrinks away and credits its value when it vanishes.</summary>
public sealed class Money : Behaviour
{
    public float amount;
    public float speed;
    public Transform? target;
    public bool canGoToTarget;
    public bool isAnimationStarted;

    public void StartAnimation(Transform? _target)
    {
        // A second run would add another shrink tween, whose completion could credit the amount
        // twice.
        if (isAnimationStarted) return;
        isAnimationStarted = true;
        target = _target;

        var random = Engine.Random;
        var start = Transform.Position + new Vector3(random.Range(-1f, 1f), random.Range(0f, 1f), random.Range(-1f, 1f));
        Transform.Position = start;

        var spin = MathX.Euler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f));
        // The spin's 2 seconds outlast the piece, which is gone after at most 1.05, so the turn is
        // cut short.
        Transform.TweenRotation(spin, 2f);

        var burstSeconds = random.Range(0.2f, 0.6f);
        var burstEnd = start + new Vector3(random.Range(-1.5f, 1.5f), random.Range(0f, 2f), random.Range(-1.5f, 1.5f));
        Transform.TweenPosition(burstEnd, burstSeconds).SetEase(Ease.OutCirc).OnComplete(OnBurstEnded);
        // Delay and shrink total 1.75 times the burst: a 0.4 s burst starts shrinking at 0.5 s and
        // vanishes at 0.7 s.
        Transform.TweenScale(Vector3.Zero, burstSeconds * 0.5f).SetDelay(burstSeconds * 1.25f).OnComplete(Vanish);
    }

    private void OnBurstEnded() => canGoToTarget = true;

    private void Vanish()
    {
        var manager = MoneyManager.Instance;
        if (manager.IsAlive()) manager.SetMoney(amount);
        else Engine.Log.Error("Money: no MoneyManager in the scene, the piece's value is lost");
        Destroy(SceneObject);
    }
}
