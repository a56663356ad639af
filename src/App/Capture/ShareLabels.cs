/*
 * Maps a share action to the text-table keys for its label and its failure line; SharePanelWindow
 * asks for the latter when no share service exists or an action fails.
 */
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Texts;

namespace CharaAlarm.App.Capture;

/// What the share panel calls its actions, and how it words a failure.
public static class ShareLabels
{
    public static string Of(TextTable texts, ShareAction action) => texts[action switch
    {
        ShareAction.CopyImage => "share.action.copy_image",
        ShareAction.CopyText => "share.action.copy_text",
        ShareAction.SaveAs => "share.action.save_as",
        ShareAction.ShowInFolder => "share.action.show_in_folder",
        ShareAction.Open => "share.action.open",
        _ => "share.action.open_url",
    }];

    /// "コピーできませんでした（理由）" in the standard texts.
    public static string Failed(TextTable texts, ShareAction action, string detail)
    {
        // Coarser than the labels: both copy actions share one sentence, and Open falls to the
        // last arm with whatever else is not listed.
        var failed = texts[action switch
        {
            ShareAction.CopyImage or ShareAction.CopyText => "share.failed.copy",
            ShareAction.SaveAs => "share.failed.save",
            ShareAction.ShowInFolder => "share.failed.show",
            _ => "share.failed.open",
        }];
        // An empty detail returns the bare sentence, without the pattern that adds a reason.
        return detail.Length > 0 ? texts.Format("share.failed.detail", failed, detail) : failed;
    }
}
