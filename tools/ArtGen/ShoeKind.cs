/*
 * Lists four shoe styles; a field left unset reads as Sneaker, value zero.
 */
namespace CharaAlarm.ArtGen;

public enum ShoeKind { Sneaker, Loafer, Geta, Slipper }
