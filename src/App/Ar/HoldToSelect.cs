namespace CharaAlarm.App.Ar;

/// Holding the primary button on a character's body for half a second selects it. Time counts
/// only in frames where the ray hits a body; frames that slip off keep what was gathered; a
/// release starts again from zero. Nothing counts while the edit window is open.
public sealed class HoldToSelect
{
    public const float HoldSeconds = 0.5f;
    // a float sum of 1/60 s steps lands a hair under 0.5 after 30 frames
    const float Slack = 1e-4f;

    /// Accumulated hold time in seconds.
    public float score;

    /// One frame. hitsBody is asked only while the button is held with the window closed.
    /// True when this frame completes a selection.
    public bool Step(bool held, bool released, bool windowOpen, Func<bool> hitsBody, float deltaTime)
    {
        bool selected = false;
        if (held && !windowOpen && hitsBody())
        {
            score += deltaTime;
            if (score >= HoldSeconds - Slack)
            {
                selected = true;
                score = 0;
            }
        }
        if (released) score = 0;
        return selected;
    }
}
