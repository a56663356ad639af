using System.Collections;

namespace CharaAlarm.Engine.Core;

/// Builds one screen in code, as an author would lay it out. Build yields between chunks of
/// work (for example after each picture), so a background load spreads over several frames.
public interface ISceneBuilder
{
    /// About how many chunks Build yields; only used for the progress figure.
    int EstimatedSteps { get; }
    IEnumerator Build(Scene scene);
}
