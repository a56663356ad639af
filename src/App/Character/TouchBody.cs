using System.Collections;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Character;

/// The clock character's reactions: a touch shows a fixed pose and expression of the current
/// costume with a voice for 3 s, the birthday smile for 6 s; meanwhile the screen's buttons
/// are disabled and a touch guard swallows further touches.
public sealed class TouchBody : Component
{
    /// Body layer of the clock character.
    public Image? Body;
    /// Face layer of the clock character.
    public Image? Face;
    /// Carries the face panel with the touch tables and the compositing.
    public SceneObject? ItemList;
    /// A touch reaction is running.
    public bool touch;
    public SceneObject? NoTouchObj;
    /// Clock-screen buttons; the first four are disabled during a reaction.
    public SceneObject[] UiButton = [];

    public const double TouchSeconds = 3;
    public const double SmileSeconds = 6;
    const int SmileEntry = 5;

    CharaSelecterPanel4? Panel => ItemList?.GetComponent<CharaSelecterPanel4>();

    protected override void Start()
    {
        touch = false;
        NoTouchObj?.SetActive(false);
    }

    /// A touch of the figure: one of the four everyday reactions at random.
    public void OnTouchBody()
    {
        if (!BeginTouch()) return;
        React(Game.Random.Next(0, 4));
    }

    public void OnTouch0() { if (BeginTouch()) React(0); }
    public void OnTouch1() { if (BeginTouch()) React(1); }
    public void OnTouch2() { if (BeginTouch()) React(2); }
    public void OnTouch3() { if (BeginTouch()) React(3); }
    public void OnTouch4() { if (BeginTouch()) React(4); }

    /// The birthday smile; it does not count as a touch, so it may start during one.
    public void Smile()
    {
        Block();
        Show(SmileEntry);
        StartCoroutine("DefaultChara2");
    }

    public IEnumerator DefaultChara()
    {
        yield return Wait.Seconds(TouchSeconds);
        Restore();
    }

    public IEnumerator DefaultChara2()
    {
        yield return Wait.Seconds(SmileSeconds);
        Restore();
    }

    bool BeginTouch()
    {
        if (touch) return false;
        touch = true;
        Block();
        return true;
    }

    void React(int k)
    {
        Show(k);
        if (GetComponent<AudioSource>() is { } audio && Panel is { } panel)
        {
            audio.Clip = k < panel.touchSoundList.Count ? panel.touchSoundList[k] : null;
            audio.Play();
        }
        StartCoroutine("DefaultChara");
    }

    void Show(int k)
    {
        if (Panel is not { } panel) return;
        if (Body != null) Body.Sprite = panel.touchBody[k];
        if (Face != null) Face.Sprite = panel.touchFace[k];
    }

    void Block()
    {
        NoTouchObj?.SetActive(true);
        SetButtons(false);
    }

    // whichever sequence ends first restores everything; a later one restores again
    void Restore()
    {
        Panel?.SetChara();
        touch = false;
        SetButtons(true);
        NoTouchObj?.SetActive(false);
    }

    void SetButtons(bool interactable)
    {
        for (int i = 0; i < Math.Min(4, UiButton.Length); i++)
            if (UiButton[i]?.GetComponent<Button>() is { } b) b.Interactable = interactable;
    }
}
