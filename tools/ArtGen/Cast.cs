/*
 * Holds the fixed tables that drive the generator: poses, face names, and characters with their
 * costumes. CharacterSheet, ContactSheet and ContentPack walk these arrays by index, and the same
 * indexes become folder names, picture names and catalogue positions. Order is therefore part of
 * the data: moving an entry changes what an index means to a reader of the catalogue.
 * CharacterPainter receives the records and draws them.
 */
using static CharaAlarm.ArtGen.Ink;
using static CharaAlarm.ArtGen.Shapes;

namespace CharaAlarm.ArtGen;

/// The four characters, their costumes, and the poses and faces every costume is drawn in.
public static class Cast
{
    /// <summary>
    /// Poses reads these strings by index while it is being built. Static fields are initialised in
    /// the order they are written, so this array has to stand above Poses; below it, it would still
    /// be null and loading the class would fail.
    /// </summary>
    public static readonly string[] PoseNames = { "ふつう", "てをふる", "ばんざい", "ピース" };

    /// <summary>
    /// A name's position must match the Expression member of the same number, because callers cast
    /// the index: face 3 is drawn as Wink and listed as ウインク. FaceCount follows this length, so a
    /// ninth name without its own Expression case would give a face with neither eyes nor mouth.
    /// </summary>
    public static readonly string[] FaceNames = { "にこにこ", "わーい", "びっくり", "ウインク", "てれてれ", "ぷんぷん", "しょんぼり", "ねむねむ" };

    /// Every pose is drawn with every face.
    public static int FaceCount(int pose) => FaceNames.Length;

    /// <summary>
    /// Joints are in figure pixels, with x measured from the figure's centre line and y growing
    /// downwards. In the first and third poses the two sides mirror each other, so a change on one
    /// side needs the same change with x negated on the other. The legs end at y 938 or 940, which
    /// keeps the soles near CharacterSheet.FeetBaseline. Index 0 also serves for icons and
    /// portraits, index 1 for the AR preview.
    /// </summary>
    public static readonly Pose[] Poses =
    {
        new(PoseNames[0],
            new ArmPose(P(-68, 352), P(-86, 458), P(-30, 530), HandShape.Fist),
            new ArmPose(P(68, 352), P(86, 458), P(30, 530), HandShape.Fist),
            new LegPose(P(-26, 566), P(-27, 766), P(-25, 940)),
            new LegPose(P(26, 566), P(27, 766), P(25, 940)),
            0f, 0f),
        new(PoseNames[1],
            new ArmPose(P(-68, 352), P(-94, 458), P(-102, 560), HandShape.Fist),
            new ArmPose(P(68, 352), P(140, 322), P(152, 226), HandShape.Open),
            new LegPose(P(-26, 566), P(-31, 766), P(-36, 940)),
            new LegPose(P(26, 566), P(30, 766), P(34, 940)),
            -6f, 0.12f),
        new(PoseNames[2],
            new ArmPose(P(-68, 352), P(-130, 300), P(-160, 212), HandShape.Open),
            new ArmPose(P(68, 352), P(130, 300), P(160, 212), HandShape.Open),
            new LegPose(P(-26, 566), P(-42, 766), P(-54, 938)),
            new LegPose(P(26, 566), P(42, 766), P(54, 938)),
            5f, 0.3f),
        // A peace sign beside the cheek, the other hand on the hip, one knee turned in.
        new(PoseNames[3],
            new ArmPose(P(-68, 352), P(-132, 436), P(-66, 492), HandShape.Fist),
            new ArmPose(P(68, 352), P(158, 398), P(146, 306), HandShape.Peace),
            new LegPose(P(-26, 566), P(-14, 766), P(-30, 940)),
            new LegPose(P(26, 566), P(32, 766), P(38, 940)),
            7f, 0.1f),
    };

    /// <summary>
    /// The index, not Key, gives a character its catalogue id and folder: the second entry is id 1
    /// under characters/c1, and its costumes are b0, b1 and so on. The first costume also appears
    /// in the portrait and the AR preview. CharacterSheet.Zones and CharacterSheet.Offsets have one
    /// row per character in this order, so a new character needs a row in both.
    /// </summary>
    public static readonly CharacterLook[] Characters =
    {
        new("akari", "あかり", HairStyle.TwinTails, Hex(0xF58E8E), Hex(0xE88A2E), Hex(0xFFE6D8), Hex(0xE8384F), false,
            new Costume[]
            {
                new("いつものパーカー", TopKind.Hoodie, LowerKind.Skirt, Hex(0xFFF3E6), Hex(0xFF8FA3), Hex(0xE8384F), Hex(0xD9364E),
                    LegWear.KneeSocks, Hex(0xFFFFFF), ShoeKind.Sneaker, Hex(0xFF6F86), true),
                new("セーラー服", TopKind.Sailor, LowerKind.Skirt, Hex(0xFFFFFF), Hex(0x2C3A6E), Hex(0xE8384F), Hex(0x2C3A6E),
                    LegWear.KneeSocks, Hex(0x2B2B3A), ShoeKind.Loafer, Hex(0x5A3A2E), true),
                new("パジャマ", TopKind.Pajama, LowerKind.Pants, Hex(0xFFB7C5), Hex(0xFFFFFF), Hex(0xFFE08A), Hex(0xFFB7C5),
                    LegWear.Bare, Hex(0xFFFFFF), ShoeKind.Slipper, Hex(0xFFD6E0), true, Pattern: true),
                new("ゆかた", TopKind.Yukata, LowerKind.Robe, Hex(0x2F3E78), Hex(0xFFB3C8), Hex(0xE8384F), Hex(0x2F3E78),
                    LegWear.Bare, Hex(0xFFFFFF), ShoeKind.Geta, Hex(0xE8384F), true, Pattern: true),
            }),
        new("shizuku", "しずく", HairStyle.LongStraight, Hex(0x3A4678), Hex(0x4E86E0), Hex(0xFFEBE0), Hex(0xFFFFFF), false,
            new Costume[]
            {
                new("ワンピース", TopKind.Dress, LowerKind.LongSkirt, Hex(0x8EC3F0), Hex(0xFFFFFF), Hex(0x3F6FC4), Hex(0x8EC3F0),
                    LegWear.AnkleSocks, Hex(0xFFFFFF), ShoeKind.Loafer, Hex(0x6B4A3A), true),
                new("ブレザー", TopKind.Blazer, LowerKind.Skirt, Hex(0x2E3554), Hex(0xFFFFFF), Hex(0xD9364E), Hex(0x6E7690),
                    LegWear.KneeSocks, Hex(0x2B2B3A), ShoeKind.Loafer, Hex(0x3A2A24), true),
                new("パジャマ", TopKind.Pajama, LowerKind.Pants, Hex(0xC9B8F0), Hex(0x7D68C8), Hex(0xFFFFFF), Hex(0xC9B8F0),
                    LegWear.Bare, Hex(0xFFFFFF), ShoeKind.Slipper, Hex(0xE3DAFF), true),
                new("ゆかた", TopKind.Yukata, LowerKind.Robe, Hex(0xEAF3FF), Hex(0x6FA6E8), Hex(0x3356A8), Hex(0xEAF3FF),
                    LegWear.Bare, Hex(0xFFFFFF), ShoeKind.Geta, Hex(0x3356A8), true, Pattern: true),
            }),
        new("himari", "ひまり", HairStyle.Ponytail, Hex(0xF6C95E), Hex(0x3FAE6B), Hex(0xFFE4D2), Hex(0x39B36A), false,
            new Costume[]
            {
                new("スポーツウェア", TopKind.Sporty, LowerKind.Shorts, Hex(0xFF8A3D), Hex(0xFFFFFF), Hex(0x39B36A), Hex(0x3A3F58),
                    LegWear.AnkleSocks, Hex(0xFFFFFF), ShoeKind.Sneaker, Hex(0x39B36A), true),
                new("なつのセーラー服", TopKind.Sailor, LowerKind.Skirt, Hex(0xFFFFFF), Hex(0x5D9BE0), Hex(0x39B36A), Hex(0x5D9BE0),
                    LegWear.AnkleSocks, Hex(0xFFFFFF), ShoeKind.Loafer, Hex(0x5A3A2E), false),
                new("パジャマ", TopKind.Pajama, LowerKind.Shorts, Hex(0xFFE27A), Hex(0xFF9D4D), Hex(0xFF9D4D), Hex(0xFFE27A),
                    LegWear.Bare, Hex(0xFFFFFF), ShoeKind.Slipper, Hex(0xFFC98A), false, Pattern: true),
                new("ゆかた", TopKind.Yukata, LowerKind.Robe, Hex(0xFF9E5E), Hex(0xFFF2B0), Hex(0x7A3FA8), Hex(0xFF9E5E),
                    LegWear.Bare, Hex(0xFFFFFF), ShoeKind.Geta, Hex(0x7A3FA8), true, Pattern: true),
            }),
        new("ren", "れん", HairStyle.ShortBoy, Hex(0x7A5444), Hex(0x8C5AD6), Hex(0xFFE2D0), Hex(0x8C5AD6), true,
            new Costume[]
            {
                new("カジュアル", TopKind.ShirtVest, LowerKind.Pants, Hex(0x4E7A5C), Hex(0xFFFFFF), Hex(0xE0A43A), Hex(0x3D4663),
                    LegWear.Bare, Hex(0xFFFFFF), ShoeKind.Sneaker, Hex(0xEDEDED), true),
                new("ブレザー", TopKind.Blazer, LowerKind.Pants, Hex(0x2E3554), Hex(0xFFFFFF), Hex(0x3B6FD1), Hex(0x4A5068),
                    LegWear.Bare, Hex(0xFFFFFF), ShoeKind.Loafer, Hex(0x3A2A24), true),
                new("パジャマ", TopKind.Pajama, LowerKind.Pants, Hex(0x8FB8D8), Hex(0x3E6C96), Hex(0xFFFFFF), Hex(0x8FB8D8),
                    LegWear.Bare, Hex(0xFFFFFF), ShoeKind.Slipper, Hex(0x9FB0C8), true),
                new("じんべい", TopKind.Yukata, LowerKind.Robe, Hex(0x3E6B5A), Hex(0xBFE3C8), Hex(0x2E2E40), Hex(0x3E6B5A),
                    LegWear.Bare, Hex(0xFFFFFF), ShoeKind.Geta, Hex(0x2E2E40), true, Pattern: true),
            }),
    };
}
