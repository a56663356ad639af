using CharaAlarm.App.Content;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Ar;

/// A character's outfit catalogue on its template: bodies, their poses and each pose's faces.
/// The pictures are the dress-up's own files, loaded only when shown.
public sealed class FaceList : Component
{
    public ARCharaData[] data = [];

    public static ARCharaData[] From(CharacterEntry chara, ContentCatalogue content) =>
        chara.Bodies.Select(body => new ARCharaData
        {
            Body = body.Name,
            Poselist = body.Poses.Select(p => p.Name).ToArray(),
            PoseTex = body.Poses.Select(p => content.Path(p.Figure)).ToArray(),
            face = body.Poses.Select(p => new FaceData
            {
                facelist = p.Faces.Select(f => f.Name).ToArray(),
                faceTex = p.Faces.Select(f => content.Path(f.Overlay)).ToArray(),
            }).ToArray(),
        }).ToArray();
}
