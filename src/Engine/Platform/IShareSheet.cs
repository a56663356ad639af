namespace CharaAlarm.Engine.Platform;

/// The share sheet: offers a picture file and a message text to the user's ways of sharing.
/// Returns at once; what the user does there is not reported back.
public interface IShareSheet
{
    void OpenShareSheet(string text, string imagePath);
}
