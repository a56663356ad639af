using System.Globalization;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Texts;

namespace CharaAlarm.App.Capture;

/// The clock screen's share control: renders the clock camera once into a 720 × 1280 picture,
/// whatever the window's size, writes it as cap_clock.png in the data folder and opens the share
/// sheet with it and a text telling the time.
public sealed class ClockScreenShot : Component
{
    /// The camera that draws the clock screen.
    public Camera? Cam;

    public const string FileName = "cap_clock.png";
    public const int Width = 720;
    public const int Height = 1280;
    /// "現在の時刻は07時05分ですよ #SUNDIAL_BELL " at 7:05 in the standard texts.
    public static string ShareText(TextTable texts, DateTime now) =>
        now.ToString(texts["share.clock_text"], CultureInfo.CurrentCulture) + texts["share.clock_hashtag"];

    public void CaptchaScreen()
    {
        var capture = Game.Services.Get<ICanvasCapture>();
        var files = Game.Services.Get<IDataFiles>();
        if (Cam == null || capture == null || files == null)
        {
            Game.Log.Write("data is null");
            return;
        }
        // the time the picture shows
        var text = ShareText(Game.Texts, Game.Clock.Now);
        var picture = capture.Capture(Width, Height, target => Cam.Render(target));
        if (picture == null) return;   // the backend said why
        // encoding and writing take a while: off the UI thread, the share sheet when done
        Game.UiThread.Run(() => files.WriteAllBytes(FileName, capture.EncodePng(picture)),
            path =>
            {
                // on a host without a share sheet the file is all there is
                if (!SceneObject.IsDestroyed) Game.Services.Get<IShareSheet>()?.OpenShareSheet(text, path);
            },
            e => Game.Log.Write("Error : " + FileName + " could not be written: " + e.Message));
    }
}
