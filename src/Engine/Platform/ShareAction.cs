namespace CharaAlarm.Engine.Platform;

/// The desktop's own ways of handing a picture or a text to other programs.
public enum ShareAction
{
    /// The PNG on the clipboard as image/png.
    CopyImage,
    /// A text on the clipboard.
    CopyText,
    /// The desktop's save dialog, then a copy of the file where the user chose.
    SaveAs,
    /// The file manager with the file selected.
    ShowInFolder,
    /// The file in the user's default viewer.
    Open,
    /// A web page in the user's browser.
    OpenUrl,
}
