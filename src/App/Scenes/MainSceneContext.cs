using CharaAlarm.App.Character;
using CharaAlarm.App.Clock;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// What the parts of the clock screen's builder share: the layers to put things in and the
/// components other parts wire up to. Each subsystem's builder fills in what it owns.
public sealed class MainSceneContext
{
    public required Scene Scene { get; init; }
    public required UiFactory Ui { get; init; }
    /// The main canvas (background, character, clock texts, buttons).
    public required SceneObject Canvas { get; init; }
    /// Canvas above the clock for menus and panels (below the fade overlay and dialogs).
    public required SceneObject MenuCanvas { get; init; }
    /// Canvas for modal dialogs and pickers, above the menus.
    public required SceneObject DialogCanvas { get; init; }
    public required SceneObject Background { get; init; }
    public required Image BgImage { get; init; }
    public required Image PhotoBgImage { get; init; }
    public required SceneObject Chara { get; init; }
    public required Image ClockChara { get; init; }
    public required Image ClockCharaFace { get; init; }
    /// The bottom bar of round buttons; parts add their buttons here.
    public required SceneObject Buttons { get; init; }
    public required SceneObject ClockObject { get; init; }
    public required ClockMain ClockMain { get; init; }
    public required AudioSource ClockAudio { get; init; }
    /// The clock texts whose outline colour follows the chosen clock colour.
    public required Text[] ClockTexts { get; init; }
    /// A column of notes on the clock screen below the alarm indicator: add a child (hidden
    /// until it applies); shown ones stack in sibling order, hidden ones take no room.
    public required SceneObject ClockHints { get; init; }

    /// The settings object (carries the settings menus' component); set by the settings part.
    public SceneObject? Settings { get; set; }
    public ClockSettingsUiScript? SettingsMenus => Settings?.GetComponent<ClockSettingsUiScript>();
    /// The menus of the screen; modal panels that should close with Esc go on it too.
    public MenuStack? Menus { get; set; }
    /// The settings menu, where the parts add their rows, entry cards and sub-menus.
    public SettingsSheet? SettingsSheet { get; set; }

    /// The face panel's item template, which hands a new character to the alarm voice panel.
    public CharaItem4? FaceItem { get; set; }

    readonly List<Action> afterBuild = new();

    /// Wiring between parts that needs both built: runs once every part has built, whatever
    /// order the parts are built in.
    public void AfterBuild(Action wire) => afterBuild.Add(wire);

    internal void RunAfterBuild()
    {
        foreach (var a in afterBuild) a();
        afterBuild.Clear();
    }
}
