namespace CharaAlarm.ArtGen;

/// The upper garment; each kind has its own collar, front details and sleeves.
public enum TopKind { Hoodie, Dress, Sporty, ShirtVest, Sailor, Blazer, Pajama, Yukata }
