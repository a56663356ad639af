using CharaAlarm.App.Content;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Texts;

namespace CharaAlarm.App.Ar;

/// A character's outfit catalogue on its template: bodies, their poses and each pose's faces.
/// The pictures are the dress-up's own files, loaded only when shown.
public sealed class FaceList : Component
{
    public ARCharaData[] data = [];

    /// The names are the ones the pickers show, in the language of `texts`.
    public static ARCharaData[] From(CharacterEntry chara, ContentCatalogue content, TextTable texts) =>
        chara.Bodies.Select((body, bi) => new ARCharaData
        {
            Body = CatalogueNames.Costume(texts, chara.Id, bi, body),
            Poselist = body.Poses.Select((p, pi) => CatalogueNames.Pose(texts, pi, p)).ToArray(),
            PoseTex = body.Poses.Select(p => content.Path(p.Figure)).ToArray(),
            face = body.Poses.Select(p => new FaceData
            {
                facelist = p.Faces.Select((f, fi) => CatalogueNames.Face(texts, fi, f)).ToArray(),
                faceTex = p.Faces.Select(f => content.Path(f.Overlay)).ToArray(),
            }).ToArray(),
        }).ToArray();
}
