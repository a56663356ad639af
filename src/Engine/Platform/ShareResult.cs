namespace CharaAlarm.Engine.Platform;

/// The end of one share action. Detail is a short reason for the user (the tool that is missing,
/// the first line a program printed); Path is where Save as… wrote the copy.
public sealed record ShareResult(ShareAction Action, ShareOutcome Outcome, string Detail = "", string? Path = null)
{
    public bool Succeeded => Outcome == ShareOutcome.Success;
}
