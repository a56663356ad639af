using System.Numerics;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Character;

/// The face panel, and the clock character built from the stored selection: its two layers, the
/// "Selected:" label, the sprites and voices of the touch reactions and the touch zones.
public sealed class CharaSelecterPanel4 : Component, IFaceSelectPanel
{
    public List<CharaItem4> charaItemList4 = new();
    public List<SceneObject> objList = new();
    public GridLayoutGroup? grid;
    public SceneObject? charaObj;
    public CharaManager4? charaManager4;
    /// Carries the pose manager, whose figures stand behind the faces.
    public SceneObject? SelectCharaPose;
    /// Carries the character manager (the names).
    public SceneObject? CharaManager1;
    public Text? selectCharaName;
    /// Body-layer and face-layer sprites of touch entries 0–4 and the smile (5).
    public Sprite?[] touchBody = new Sprite?[TouchEntries];
    public Sprite?[] touchFace = new Sprite?[TouchEntries];
    /// Touch voices of characters 0–3, in touch-entry order.
    public IAudioClip?[] touch0 = [], touch1 = [], touch2 = [], touch3 = [];
    /// Touch voices of the stored character.
    public List<IAudioClip?> touchSoundList = new();
    /// Touch zones of characters 0–3; only the stored character's is active.
    public SceneObject[] TouchButtonObj = [];

    public const int TouchEntries = 6;

    // Pose of the body layer of each touch entry, by character.
    static readonly int[][] TouchBodyPose =
    [
        [1, 1, 2, 2, 1, 2],
        [1, 1, 0, 0, 2, 2],
        [1, 1, 1, 1, 2, 2],
        [1, 0, 2, 1, 0, 2],
    ];

    // Pose and face of the face layer of each touch entry, by character.
    static readonly (int Pose, int Face)[][] TouchFaceOf =
    [
        [(1, 2), (1, 2), (2, 3), (2, 4), (1, 5), (2, 0)],
        [(1, 1), (1, 4), (0, 6), (0, 3), (2, 2), (2, 0)],
        [(1, 4), (1, 0), (1, 6), (1, 6), (2, 2), (2, 0)],
        [(1, 5), (0, 4), (2, 4), (1, 5), (0, 1), (2, 0)],
    ];

    /// Where the figure sits inside a face item, by character and pose (content).
    public Vector3[][] FigureOffsets = [];

    Vector3? FigureOffset(int chara, int pose) =>
        chara >= 0 && chara < FigureOffsets.Length && FigureOffsets[chara].Length > 0
            ? FigureOffsets[chara][Math.Clamp(pose, 0, FigureOffsets[chara].Length - 1)] : null;

    /// The body-layer pose and the face-layer pose and face of touch entry k.
    public static (int BodyPose, int FacePose, int Face) TouchEntry(int chara, int body, int k)
    {
        var (pose, face) = TouchFaceOf[chara][k];
        // this costume's entry-4 expression is drawn on the standing pose
        if (chara == 0 && body == 3 && k == 4) pose = 0;
        return (TouchBodyPose[chara][k], pose, face);
    }

    CharaManager4 Faces => charaManager4 ??= Scene.FindObjectOfType<CharaManager4>(true)!;
    CharaManager3 Poses => SelectCharaPose?.GetComponent<CharaManager3>() ?? Scene.FindObjectOfType<CharaManager3>(true)!;
    CharaManager Names => CharaManager1?.GetComponent<CharaManager>() ?? Scene.FindObjectOfType<CharaManager>(true)!;

    protected override void Start()
    {
        SetChara();
        SetCharaVoice();
    }

    /// Fills the panel for a full selection: the faces of the character, body and pose just picked.
    public void OpenSelectPanel() => Fill(CharaManager.CharaID, CharaManager2.BodyID, CharaManager3.PoseID);

    /// Fills the panel for a face-only change: the faces of the stored character, body and pose.
    public void OpenFaceSelectPanel()
    {
        var (c, b, p, _) = StoredSelection();
        Fill(c, b, p);
    }

    void Fill(int c, int b, int p)
    {
        if (objList.Count > 1) ClearSelectPanel();
        if (objList.Count > 0) return;
        var record = Faces.Faces(c, b)[p];
        var figure = Poses.Data(c)[b].pose[p];
        var offset = FigureOffset(c, p);
        for (int i = 0; i < record.face.Length; i++)
        {
            var item = PanelItems.Copy<CharaItem4>(charaObj!, grid!, objList, i);
            item.Init(i);
            if (item.iconBackImage != null)
            {
                if (offset is { } at) item.iconBackImage.Transform.LocalPosition = at;
                item.iconBackImage.Sprite = figure;
            }
            if (item.iconImage != null) item.iconImage.Sprite = record.face[i];
            if (item.charaName != null) item.charaName.Value = Game.Texts.Format("character.face.item", i + 1);
            charaItemList4.Add(item);
        }
    }

    public void ClearSelectPanel()
    {
        PanelItems.DestroyAll(objList);
        charaItemList4.Clear();
    }

    /// The stored character, body, pose and face, each level falling back to 0 when it does not fit.
    public (int Chara, int Body, int Pose, int Face) StoredSelection()
    {
        int c = StoredIndex.Read(this, SettingsKeys.CharaSelect, Math.Min(Names.data.Length, CharaManager3.CharaCount));
        var bodies = Poses.Data(c);
        int b = StoredIndex.Read(this, SettingsKeys.BodySelect, Math.Min(bodies.Length, CharaManager4.BodyCount));
        var faces = Faces.Faces(c, b);
        int p = StoredIndex.Read(this, SettingsKeys.PoseSelect, Math.Min(bodies[b].pose.Length, faces.Length));
        int f = StoredIndex.Read(this, SettingsKeys.FaceSelect, faces[p].face.Length);
        return (c, b, p, f);
    }

    /// Shows the stored selection on the clock character and prepares the touch sprites for it.
    public void SetChara()
    {
        var (c, b, p, f) = StoredSelection();
        if (selectCharaName != null) selectCharaName.Value = Game.Texts.Format("select.selected", Names.data[c].name);
        var figures = Poses.Data(c)[b];
        var faces = Faces.Faces(c, b);
        for (int k = 0; k < TouchEntries; k++)
        {
            var (bodyPose, facePose, face) = TouchEntry(c, b, k);
            touchBody[k] = figures.pose[bodyPose];
            touchFace[k] = faces[facePose].face[face];
        }
        if (Faces.ClockChara?.GetComponent<Image>() is { } body) body.Sprite = figures.pose[p];
        if (Faces.ClockCharaFace?.GetComponent<Image>() is { } overlay) overlay.Sprite = faces[p].face[f];
    }

    /// Activates the stored character's touch zones and takes its touch voices.
    public void SetCharaVoice()
    {
        int c = StoredIndex.Read(this, SettingsKeys.CharaSelect, Math.Min(Names.data.Length, CharaManager3.CharaCount));
        foreach (var zone in TouchButtonObj) zone.SetActive(false);
        if (c < TouchButtonObj.Length) TouchButtonObj[c].SetActive(true);
        if (touchSoundList.Count > 1) touchSoundList.Clear();
        touchSoundList.AddRange(TouchClips(c));
    }

    IAudioClip?[] TouchClips(int c) => c switch { 0 => touch0, 1 => touch1, 2 => touch2, _ => touch3 };
}
