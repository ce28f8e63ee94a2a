using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform;

/// <summary>
/// The frame loop. One frame:
/// 1. the clocks advance and input is sampled;
/// 2. Start for behaviours not yet started;
/// 3. each owed fixed step: FixedUpdate, each system's FixedStep (physics step and its trigger calls, then
///    physics-clock tweens), then routines waiting for the physics step;
/// 4. Start for behaviours made during the fixed steps; Update; routines waiting for game time, real time or
///    the next frame; each system's Frame (frame-clock tweens); LateUpdate;
/// 5. each system's BeforeRender (the host renders after RunFrame returns);
/// 6. end of frame: end-of-frame routines, delayed and pending destruction, a requested scene load, the
///    preference store flush, each system's EndOfFrame.
/// </summary>
public sealed partial class Engine
{
    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time (capped at a third of a second).</summary>
    public void RunFrame(float realDelta)
    {
        if (shutDown || IsInFrame)
        {
            return;
        }

        current = this;
        IsInFrame = true;
        try
        {
            realDelta = TapBeginFrame(realDelta);
            var steps = Time.BeginFrame(realDelta);
            Input.Sample();
            TapInputSampled();
            RunStarts();
            for (var step = 0; step < steps; step++)
            {
                RunFixedStep();
            }

            RunStarts();
            Dispatch(updates);
            Routines.RunFrame();
            CallSystems(SystemPoint.Frame, Time.DeltaTime, Time.UnscaledDeltaTime);
            Dispatch(lateUpdates);
            CallSystems(SystemPoint.BeforeRender);

            EndFrame();
            TapFrameEnded();
        }
        finally
        {
            IsInFrame = false;
        }
    }

    private void RunFixedStep()
    {
        Time.EnterFixedStep();
        try
        {
            Dispatch(fixedUpdates);
            CallSystems(SystemPoint.FixedStep, Time.FixedDeltaTime);
            Routines.RunFixedStep();
        }
        finally
        {
            Time.ExitFixedStep();
        }
    }

    private void EndFrame()
    {
        Routines.RunEndOfFrame();
        ProcessDelayedDestroys();
        ProcessDestroys();
        Scenes.ApplyPendingLoad();
        Prefs.FlushIfChanged();
        CallSystems(SystemPoint.EndOfFrame);
    }

    private enum SystemPoint
    {
        FixedStep,
        Frame,
        BeforeRender,
        EndOfFrame,
        SceneTeardown,
        Shutdown,
    }

    // Every system in registration order at one point of the loop; one that throws is logged and the rest still run.
    private void CallSystems(SystemPoint point, float deltaTime = 0f, float unscaledDeltaTime = 0f)
    {
        foreach (var system in systems)
        {
            try
            {
                switch (point)
                {
                    case SystemPoint.FixedStep:
                        system.FixedStep(deltaTime);
                        break;
                    case SystemPoint.Frame:
                        system.Frame(deltaTime, unscaledDeltaTime);
                        break;
                    case SystemPoint.BeforeRender:
                        system.BeforeRender();
                        break;
                    case SystemPoint.EndOfFrame:
                        system.EndOfFrame();
                        break;
                    case SystemPoint.SceneTeardown:
                        system.SceneTeardown();
                        break;
                    case SystemPoint.Shutdown:
                        system.Shutdown();
                        break;
                }
            }
            catch (Exception ex)
            {
                LogCallFailure(system, point.ToString(), ex);
            }
        }
    }

    private void Dispatch(DispatchList list)
    {
        list.BeginPass();
        try
        {
            // Behaviours added during the pass wait for the next one: only the first `count` are called.
            var count = list.Count;
            for (var i = 0; i < count; i++)
            {
                var behaviour = list[i];
                if (behaviour is null || behaviour.IsDestroyed)
                {
                    continue;
                }

                try
                {
                    Call(list, behaviour);
                }
                catch (Exception ex)
                {
                    LogCallFailure(behaviour, CallName(list), ex);
                }
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    private void Call(DispatchList list, Behaviour behaviour)
    {
        if (list == updates)
        {
            behaviour.Update();
        }
        else if (list == fixedUpdates)
        {
            behaviour.FixedUpdate();
        }
        else
        {
            behaviour.LateUpdate();
        }
    }

    private string CallName(DispatchList list) =>
        list == updates ? nameof(Behaviour.Update) : list == fixedUpdates ? nameof(Behaviour.FixedUpdate) : nameof(Behaviour.LateUpdate);
}
