using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Ar;

/// Slides the edit window (sliders and outfit dropdowns) up from below and back, and blinks the
/// edit hint once a character stands until the window is first opened. The window always exists;
/// closed, it only lies below the screen, so its controls can be found at any time.
public sealed class CallEditWindow : Component, IEscapeHandler
{
    public static readonly Vector3 ClosedPosition = new(0, -1300, 0);
    public static readonly Vector3 OpenPosition = Vector3.Zero;
    const double SlideSeconds = 0.3;

    /// The edit window is open (set when it starts opening, cleared when it has closed).
    public static bool OpenEditmenu;
    /// A character has been placed during this visit.
    public static bool syokaiAr;

    public SceneObject? EditWindow;
    public SceneObject? falseUIimage;
    public Text? touchEdit;
    public float _Step = 0.025f;
    /// The window has not been opened yet during this visit.
    public bool syokaiEdit = true;
    // the blink steps every frame, so frames must keep coming while it shows
    IDisposable? blinking;

    protected override void Awake()
    {
        syokaiAr = false;
        // a visit that ended with the window open must not start with it counted as open
        OpenEditmenu = false;
        falseUIimage?.SetActive(false);
        if (EditWindow != null) Scene.Tweens.MoveLocal(EditWindow.Transform, ClosedPosition, SlideSeconds);
    }

    /// The edit control, the delete, and a hold on a character: opens or closes the window. A
    /// press while it slides turns it round from where it stands.
    public void OnClickEditButton()
    {
        if (OpenEditmenu && !closing)
        {
            if (EditWindow == null) { Closed(); return; }
            closing = true;
            Slide(ClosedPosition, Closed);
        }
        else
        {
            if (EditWindow != null)
            {
                EditWindow.SetActive(true);
                Slide(OpenPosition, null);
            }
            closing = false;
            OpenEditmenu = true;
            falseUIimage?.SetActive(true);
            syokaiEdit = false;
        }
    }

    // the slide the other way stops where it stands and this one starts from there
    void Slide(Vector3 to, Action? done)
    {
        Scene.Tweens.StopAll(EditWindow!);
        Scene.Tweens.MoveLocal(EditWindow!.Transform, to, SlideSeconds, done);
    }

    void StopBlinking()
    {
        blinking?.Dispose();
        blinking = null;
    }

    protected override void OnDisable() => StopBlinking();

    public int EscapePriority => 25;
    bool closing;

    /// Esc closes the open window (once; a second Esc while it slides away is taken too).
    public bool OnEscape()
    {
        if (!OpenEditmenu) return false;
        if (!closing) OnClickEditButton();
        return true;
    }

    void Closed()
    {
        OpenEditmenu = false;
        closing = false;
        falseUIimage?.SetActive(false);
    }

    protected override void Update()
    {
        if (touchEdit == null) return;
        if (!syokaiAr || !syokaiEdit)
        {
            touchEdit.SceneObject.SetActive(false);
            StopBlinking();
            return;
        }
        touchEdit.SceneObject.SetActive(true);
        blinking ??= Game.HoldContinuousFrames();
        touchEdit.Color = BlinkRule.Next(touchEdit.Color.A, ref _Step);
    }
}
