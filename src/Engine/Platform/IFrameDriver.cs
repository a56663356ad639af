namespace CharaAlarm.Engine.Platform;

/// What a backend's main loop drives: one call runs one engine frame (input, updates, sequences,
/// tweens, GUI pass, and a draw through IRenderer only when something visible changed).
public interface IFrameDriver
{
    FrameOutcome Step();
    /// Forces the next frame to be drawn (window resized, exposed, full screen toggled).
    void Invalidate();
    bool QuitRequested { get; }
}

/// Drew: the frame called IRenderer.BeginFrame/EndFrame.
/// Idle: how long nothing is due (no tween, no running sequence step, no particle) — the loop may
/// sleep that long, but should still poll input every few milliseconds; Zero means keep animating.
public readonly record struct FrameOutcome(bool Drew, TimeSpan Idle);
