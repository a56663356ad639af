namespace CharaAlarm.Desktop.Tests.Notifications;

/// Tests that open the audio device and start X and D-Bus servers run alone.
[CollectionDefinition(nameof(NotificationServerCollection), DisableParallelization = true)]
public sealed class NotificationServerCollection;
