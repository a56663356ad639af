using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Ar;

/// The character chooser: a panel sliding up with one icon per character and a large preview of
/// the one last tapped. Confirming closes it and arms placement of that character.
public sealed class ARCharacterSelect : Component, IEscapeHandler
{
    public static readonly Color Highlight = new(1f, 0.5f, 1f, 0.8f);
    public static readonly Color Unhighlighted = new(0, 0, 0, 0);
    public static readonly Vector3 ClosedPosition = new(0, -1500, 0);
    const double SlideSeconds = 0.3;
    // where the preview stands for each of the four characters
    static readonly float[] PreviewX = [0, -20, -40, 35];
    const float PreviewY = -205;

    /// The character templates, indexed like the icons.
    public SceneObject[] ARCharaObj = [];
    public Button[] icons = [];
    public Image[] iconback = [];
    public Image? CharaImageObj;
    public Sprite?[] CharaImage = [];
    public SceneObject? _charamenuCanvas;
    public bool charamenuOpen;
    /// Arms placement (the placement controller's AddCharatest).
    public Action? AddCharatest;
    /// The chosen character, read by placement.
    public int select;
    public SceneObject? example;
    public Button? cameraButton;

    protected override void Start()
    {
        for (int i = 0; i < icons.Length; i++)
        {
            if (i < iconback.Length) iconback[i].Color = Unhighlighted;
            int index = i;
            icons[i].AddListener(() => OnClickPhoto(index));
        }
        if (CharaImageObj != null && select >= 0 && select < CharaImage.Length) CharaImageObj.Sprite = CharaImage[select];
        if (select >= 0 && select < iconback.Length) iconback[select].Color = Highlight;
        if (_charamenuCanvas != null)
        {
            _charamenuCanvas.SetActive(false);
            _charamenuCanvas.Transform.LocalPosition = ClosedPosition;
        }
    }

    /// A tap on icon `index`: preview and highlight that character.
    public void OnClickPhoto(int index)
    {
        foreach (var back in iconback) back.Color = Unhighlighted;
        if (CharaImageObj != null && index >= 0 && index < CharaImage.Length) CharaImageObj.Sprite = CharaImage[index];
        if (CharaImageObj != null && index >= 0 && index < PreviewX.Length)
            CharaImageObj.Transform.LocalPosition = new Vector3(PreviewX[index], PreviewY, 0);
        if (index >= 0 && index < iconback.Length) iconback[index].Color = Highlight;
        select = index;
        Game.Log.Write("キャラクターセレクト" + index);
    }

    /// The character button: opens the panel, or closes it when open. A press while it slides
    /// turns it round from where it stands.
    public void OnCallCharaMenu()
    {
        if (_charamenuCanvas == null) return;
        _charamenuCanvas.SetActive(true);
        if (charamenuOpen && !closing)
        {
            closing = true;
            Slide(ClosedPosition, () =>
            {
                closing = false;
                charamenuOpen = false;
                _charamenuCanvas.SetActive(false);
            });
        }
        else
        {
            closing = false;
            Slide(Vector3.Zero, null);
            charamenuOpen = true;
        }
    }

    bool closing;

    // the slide the other way stops where it stands and this one starts from there
    void Slide(Vector3 to, Action? done)
    {
        Scene.Tweens.StopAll(_charamenuCanvas!);
        Scene.Tweens.MoveLocal(_charamenuCanvas!.Transform, to, SlideSeconds, done);
    }

    public int EscapePriority => 30;

    /// Esc closes the open panel, as the character button does.
    public bool OnEscape()
    {
        if (!charamenuOpen) return false;
        OnCallCharaMenu();
        return true;
    }

    /// The confirm control: closes the panel at once and arms placement.
    public void SelectChara()
    {
        if (_charamenuCanvas != null)
        {
            // a slide still running must not bring the closed panel back
            Scene.Tweens.StopAll(_charamenuCanvas);
            _charamenuCanvas.SetActive(false);
            _charamenuCanvas.Transform.LocalPosition = ClosedPosition;
        }
        charamenuOpen = false;
        closing = false;
        AddCharatest?.Invoke();
        if (example?.GetComponent<Example>() is { } guide) guide.syokai = false;
        if (cameraButton != null) cameraButton.Interactable = false;
    }
}
