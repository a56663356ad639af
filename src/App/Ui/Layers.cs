namespace CharaAlarm.App.Ui;

/// Every canvas of the app's screens, bottom to top. The rule the orders keep: dialogs above
/// the photo preview above the panels and menus above the touch guards that sit under them;
/// only the passing overlays (the flash, the fade, an open drop-down list, the tap burst) lie
/// above the dialogs. A guard sits one below the layer it belongs to.
public static class Layers
{
    /// The screen itself: background, character, clock, buttons, the camera's view.
    public static readonly Layer Screen = new("Canvas", 0);
    /// Catches touches on the clock screen's buttons while the character reacts to one.
    public static readonly Layer CharacterGuard = new("CharaTouchGuardCanvas", 4);
    /// The stamp list, over the clock and under the settings menus (which close it).
    public static readonly Layer Stamps = new("StampCanvas", 5);
    /// The clock screen's sliding menus.
    public static readonly Layer Menus = new("MenuCanvas", 10);
    /// The camera screen's edit window for a placed character, and the guard beneath it.
    public static readonly Layer EditGuard = new("EditGuardCanvas", 24);
    public static readonly Layer EditWindow = new("AR_EditUI", 25);
    /// The camera screen's character chooser.
    public static readonly Layer Chooser = new("CharaMenuCanvas", 30);
    /// Over every menu: catches the touches while a menu slides.
    public static readonly Layer MenuGuard = new("MenuTouchGuardCanvas", 40);
    /// The ringing alarm's text and stop button: seen and stopped whatever menu is open.
    public static readonly Layer Alarm = new("AlarmCanvas", 45);
    /// The camera screen's photo preview, and the guard that holds the touches while it comes up.
    public static readonly Layer PhotoGuard = new("PhotoGuardCanvas", 59);
    public static readonly Layer PhotoPreview = new("SScanvas", 60);
    /// Pickers, the confirm dialog, the share panel, the clock colour window: above everything
    /// a dialog can be opened from.
    public static readonly Layer Dialogs = new("DialogCanvas", 70);
    /// The camera's white flash.
    public static readonly Layer Flash = new("FlashCanvas", 90);
    /// The screen's fade from and to black.
    public static readonly Layer Fade = new("FadeCanvas", 100);
    /// An open drop-down list (the engine names its canvas): above all, it closes on any touch.
    public static readonly Layer DropdownList = new("DropdownList", 150);
    /// The tap burst, drawn over everything and touching nothing.
    public static readonly Layer Tap = new("TapCanvas", 200);

    /// All of them, bottom to top.
    public static readonly Layer[] All =
    [
        Screen, CharacterGuard, Stamps, Menus, EditGuard, EditWindow, Chooser, MenuGuard, Alarm,
        PhotoGuard, PhotoPreview, Dialogs, Flash, Fade, DropdownList, Tap,
    ];
}
