namespace CharaAlarm.Engine.Platform;

/// What the settings store has to tell the user about itself: changes that cannot be saved, or
/// a damaged file that was replaced. The clock screen shows these; everything else only logs.
public interface ISettingsHealth
{
    /// Why changes do not reach the disk right now ("the disk is full"); null while they do.
    StoreProblem? SaveProblem { get; }

    /// Where a damaged settings file was kept when a fresh one was started in this run; null otherwise.
    string? DamagedFileKeptAt { get; }
}
