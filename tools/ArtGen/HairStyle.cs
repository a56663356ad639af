/*
 * Selects the back hair, fringe and ornament that HairPainter draws.
 */
namespace CharaAlarm.ArtGen;

public enum HairStyle { TwinTails, LongStraight, Ponytail, ShortBoy }
