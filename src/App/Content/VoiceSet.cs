namespace CharaAlarm.App.Content;

/// The clips of one character. `Time` follows the spoken-time layout (35 clips), `Alarm` holds
/// voices 1–5 at 0–4, `Touch` the touch reactions in entry order.
public sealed record VoiceSet(string[] Time, string[] Alarm, string[] Touch, string Birthday);
