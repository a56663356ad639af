namespace CharaAlarm.App.Content;

/// The sample photo and the pictures shown in the four photo slots while they hold no photo.
public sealed record PhotoSet(string Sample, string[] Substitutes);
