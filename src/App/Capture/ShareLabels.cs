/*
 * Japanese wording for the share panel: one switch gives button captions, another gives noun stems
 * that Failed builds its error sentence on.
 */
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Capture;

/// What the share panel calls its actions, and how it words a failure.
public static class ShareLabels
{
    public const string Title = "シェア";

    /// <summary>
    /// Any action not listed gets the browser caption.
    /// </summary>
    public static string Of(ShareAction action) => action switch
    {
        ShareAction.CopyImage => "画像をコピー",
        ShareAction.CopyText => "テキストをコピー",
        ShareAction.SaveAs => "名前を付けて保存…",
        ShareAction.ShowInFolder => "フォルダに表示",
        ShareAction.Open => "開く",
        _ => "ブラウザで開く",
    };

    /// <summary>
    /// Stems that read on into "できませんでした": SaveAs with detail "x" gives "保存できませんでした（x）", and an
    /// empty detail drops the brackets.
    /// </summary>
    static string Verb(ShareAction action) => action switch
    {
        ShareAction.CopyImage or ShareAction.CopyText => "コピー",
        ShareAction.SaveAs => "保存",
        ShareAction.ShowInFolder => "フォルダの表示",
        _ => "開くこと",
    };

    /// "コピーできませんでした（理由）".
    public static string Failed(ShareAction action, string detail) =>
        Verb(action) + "できませんでした" + (detail.Length > 0 ? "（" + detail + "）" : "");
}
