/*
 * Replaces the app's pickers and dialog in tests: each call is first recorded, then answered
 * through its callback before the call returns, so no frames need to run in between.
 */
using System.Drawing;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Tests.Settings;

/// Pickers that answer at once with what the test set; null answers cancel.
public sealed class FakePickers : IPickers
{
    /// <summary>
    /// Stays set after use, so reopening the picker gives the same answer until the test changes
    /// it.
    /// </summary>
    public DateTime? NextTime;
    public DateTime? NextDate;
    /// <summary>
    /// Only true confirms; false and null both decline.
    /// </summary>
    public bool? NextConfirm;
    public List<(string Kind, RectangleF Anchor, DateTime Initial)> Shown { get; } = new();
    public List<(string Message, string Confirm, string Decline, string Dismiss)> Dialogs { get; } = new();

    public void ShowTimePicker(RectangleF anchor, DateTime initial, Action<long> onPicked, Action? onCancel = null)
    {
        Shown.Add(("time", anchor, initial));
        // The callback takes a long, so the chosen DateTime goes through PickerValue.ToSeconds
        // first; without a cancel callback, cancelling does nothing.
        if (NextTime is { } t) onPicked(PickerValue.ToSeconds(t)); else onCancel?.Invoke();
    }

    public void ShowDatePicker(RectangleF anchor, DateTime initial, Action<long> onPicked, Action? onCancel = null)
    {
        Shown.Add(("date", anchor, initial));
        if (NextDate is { } d) onPicked(PickerValue.ToSeconds(d)); else onCancel?.Invoke();
    }

    public void ShowConfirmDialog(string message, string confirmLabel, string declineLabel, string dismissLabel,
        Action onConfirm, Action? onDecline = null)
    {
        Dialogs.Add((message, confirmLabel, declineLabel, dismissLabel));
        if (NextConfirm == true) onConfirm(); else onDecline?.Invoke();
    }
}
