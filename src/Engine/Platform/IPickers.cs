using System.Drawing;

namespace CharaAlarm.Engine.Platform;

/// The platform's time picker, date picker and confirm dialog. Each is modal; its callbacks run
/// on the UI thread; a cancel or a dismiss changes nothing (onCancel is only a notice).
/// Anchors are screen rectangles in canvas pixels with a top-left origin.
public interface IPickers
{
    /// Shows a time picker starting at initial's hour and minute. onPicked receives today's date
    /// at the chosen time (seconds 0) as seconds since 1970-01-01 00:00:00 on the wall clock.
    void ShowTimePicker(RectangleF anchor, DateTime initial, Action<long> onPicked, Action? onCancel = null);

    /// Shows a date picker starting at initial's date. onPicked receives the chosen date at
    /// 00:00:00 as seconds since 1970-01-01 00:00:00 on the wall clock.
    void ShowDatePicker(RectangleF anchor, DateTime initial, Action<long> onPicked, Action? onCancel = null);

    /// Shows a confirm-or-decline dialog. dismissLabel names the button of a dialog that only
    /// informs; a confirm dialog offers confirm and decline, and a dismiss counts as a decline.
    void ShowConfirmDialog(string message, string confirmLabel, string declineLabel, string dismissLabel,
        Action onConfirm, Action? onDecline = null);
}
