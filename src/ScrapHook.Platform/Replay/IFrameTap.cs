namespace ScrapHook.Platform.Replay;

/// <summary>
/// Sees every frame at its edges: a recorder keeps what came from outside, a player puts recorded values in its
/// place. Called by <see cref="Engine.RunFrame"/>.
/// </summary>
public interface IFrameTap
{
    /// <summary>True while the tap, not the window, decides the input, delta and focus of the frames.</summary>
    bool ReplacesInput { get; }

    /// <summary>Before the clocks advance; answers the real delta the frame runs with.</summary>
    float BeginFrame(Engine engine, float realDelta);

    /// <summary>Right after the input was sampled.</summary>
    void InputSampled(Engine engine);

    /// <summary>After the end of the frame (destroys done, a requested scene loaded).</summary>
    void FrameEnded(Engine engine);
}
