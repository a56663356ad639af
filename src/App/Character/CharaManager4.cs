using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Character;

/// The face level of the selection, with the face overlays of every character, body and pose,
/// and the two layers of the clock character.
public sealed class CharaManager4 : Component
{
    /// The face of a selection in progress; outlives scene loads.
    public static int FaceID;

    /// `ch<c>face<b>`: the faces of character c in body b, indexed by pose.
    public CharaData4[] ch0face0 = [], ch0face1 = [], ch0face2 = [], ch0face3 = [];
    public CharaData4[] ch1face0 = [], ch1face1 = [], ch1face2 = [], ch1face3 = [];
    public CharaData4[] ch2face0 = [], ch2face1 = [], ch2face2 = [], ch2face3 = [];
    public CharaData4[] ch3face0 = [], ch3face1 = [], ch3face2 = [], ch3face3 = [];

    public CharaSelecterPanel4? selecterPanel4;
    /// Body layer of the clock character.
    public SceneObject? ClockChara;
    /// Face layer, drawn over the body layer.
    public SceneObject? ClockCharaFace;

    /// Face arrays exist for bodies 0–3.
    public const int BodyCount = 4;

    protected override void Start() =>
        SetCurChara(Game.Settings.GetInt(SettingsKeys.FaceSelect, SettingsKeys.FaceSelectDefault));

    public void SetCurChara(int face) => FaceID = face;

    public void OpenSelectPanel() => selecterPanel4?.OpenSelectPanel();

    /// `ch<c>face<b>`.
    public CharaData4[] Faces(int chara, int body) => (chara, body) switch
    {
        (0, 0) => ch0face0, (0, 1) => ch0face1, (0, 2) => ch0face2, (0, 3) => ch0face3,
        (1, 0) => ch1face0, (1, 1) => ch1face1, (1, 2) => ch1face2, (1, 3) => ch1face3,
        (2, 0) => ch2face0, (2, 1) => ch2face1, (2, 2) => ch2face2, (2, 3) => ch2face3,
        (3, 0) => ch3face0, (3, 1) => ch3face1, (3, 2) => ch3face2, (3, 3) => ch3face3,
        _ => throw new ArgumentOutOfRangeException(nameof(chara), (chara, body), "faces exist for characters 0–3 in bodies 0–3"),
    };

    /// Sets the sixteen face arrays from a [character][body] table.
    public void SetFaces(CharaData4[][][] byCharaAndBody)
    {
        ch0face0 = byCharaAndBody[0][0]; ch0face1 = byCharaAndBody[0][1]; ch0face2 = byCharaAndBody[0][2]; ch0face3 = byCharaAndBody[0][3];
        ch1face0 = byCharaAndBody[1][0]; ch1face1 = byCharaAndBody[1][1]; ch1face2 = byCharaAndBody[1][2]; ch1face3 = byCharaAndBody[1][3];
        ch2face0 = byCharaAndBody[2][0]; ch2face1 = byCharaAndBody[2][1]; ch2face2 = byCharaAndBody[2][2]; ch2face3 = byCharaAndBody[2][3];
        ch3face0 = byCharaAndBody[3][0]; ch3face1 = byCharaAndBody[3][1]; ch3face2 = byCharaAndBody[3][2]; ch3face3 = byCharaAndBody[3][3];
    }
}
