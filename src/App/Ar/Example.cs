using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Ar;

/// The first-use guide: two blinking texts until the user confirms a character in the chooser;
/// the photo button stays disabled at first.
public sealed class Example : Component
{
    public Button? cameraButton;
    public Text[] setumeiText = [];
    public float _Step = 0.025f;
    /// The guide is showing; cleared by the chooser's confirm.
    public bool syokai = true;
    // the blink steps every frame, so frames must keep coming while it shows
    IDisposable? blinking;

    protected override void Start()
    {
        if (cameraButton != null) cameraButton.Interactable = false;
    }

    void StopBlinking()
    {
        blinking?.Dispose();
        blinking = null;
    }

    protected override void OnDisable() => StopBlinking();

    protected override void Update()
    {
        if (setumeiText.Length < 2) return;
        if (!syokai)
        {
            setumeiText[0].SceneObject.SetActive(false);
            setumeiText[1].SceneObject.SetActive(false);
            StopBlinking();
            return;
        }
        blinking ??= Game.HoldContinuousFrames();
        var c = BlinkRule.Next(setumeiText[0].Color.A, ref _Step);
        setumeiText[0].Color = c;
        setumeiText[1].Color = c;
    }
}
