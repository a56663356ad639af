namespace CharaAlarm.ArtGen;

/// Faces in catalogue order: face index i is the i-th member.
public enum Expression { Smile, Joy, Surprise, Wink, Shy, Pout, Teary, Sleepy }
