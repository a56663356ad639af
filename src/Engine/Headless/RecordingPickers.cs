/*
 * Turns each picker or dialog call into a Request that holds its callbacks, and returns at once.
 * The answering methods then run the matching callback of the newest Request, directly on the
 * caller's thread. An answered Request stays in the list, so answering twice runs its callback
 * twice.
 */
using System.Drawing;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Keeps every picker and dialog asked for; the test answers the last one (Pick, Cancel,
/// Confirm, Decline), as the user would.
public sealed class RecordingPickers : IPickers
{
    public enum Kind { Time, Date, Confirm }

    /// <summary>
    /// Callbacks foreign to the kind are null, so Confirm after a time picker does nothing.
    /// </summary>
    public sealed record Request(Kind Kind, RectangleF Anchor, DateTime Initial, string Message,
        Action<long>? Picked, Action? Cancelled, Action? Confirmed, Action? Declined);

    public List<Request> Requests { get; } = new();
    public Request? Last => Requests.Count > 0 ? Requests[^1] : null;

    public void ShowTimePicker(RectangleF anchor, DateTime initial, Action<long> onPicked, Action? onCancel = null) =>
        Requests.Add(new Request(Kind.Time, anchor, initial, "", onPicked, onCancel, null, null));

    public void ShowDatePicker(RectangleF anchor, DateTime initial, Action<long> onPicked, Action? onCancel = null) =>
        Requests.Add(new Request(Kind.Date, anchor, initial, "", onPicked, onCancel, null, null));

    /// <summary>
    /// The three labels are not kept; only the message can be checked.
    /// </summary>
    public void ShowConfirmDialog(string message, string confirmLabel, string declineLabel, string dismissLabel,
        Action onConfirm, Action? onDecline = null) =>
        Requests.Add(new Request(Kind.Confirm, RectangleF.Empty, default, message, null, null, onConfirm, onDecline));

    /// <summary>
    /// Passed on unchanged, so the test itself must supply wall-clock seconds since 1970.
    /// </summary>
    public void Pick(long seconds) => Last?.Picked?.Invoke(seconds);
    public void Cancel() => Last?.Cancelled?.Invoke();
    public void Confirm() => Last?.Confirmed?.Invoke();
    public void Decline() => Last?.Declined?.Invoke();
}
