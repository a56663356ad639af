/*
 * Lists three hand shapes; Fist, being first, is the default value.
 */
namespace CharaAlarm.ArtGen;

public enum HandShape { Fist, Open, Peace }
