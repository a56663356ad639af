/*
 * Covers what happens around the screens: the startup fade, system bar and frame rate choices,
 * touch particles, and moves between clock and camera. Boot begins at the startup screen, while
 * StartOnClock is used where a test needs the clock screen straight away. Screen changes are
 * checked by running the host to just before and just after the expected moment, so the durations
 * passed to Run are part of what is tested.
 */
using CharaAlarm.App.App;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.App;

[Collection(CharaAlarm.App.Tests.Ar.ArStatics.Name)]   // visits the camera screen, whose statics the AR tests read
public class StartupTests
{
    [Fact]
    public void The_clock_screen_comes_in_only_after_the_first_white_fade_even_when_it_loads_at_once()
    {
        var host = AppHost.Boot(new DateTime(2024, 5, 1, 7, 0, 0));
        // A budget this large lets loading finish in one frame, so what still holds the startup
        // screen back is the fade alone.
        host.Game.LoadBudget = TimeSpan.FromSeconds(10);      // "Main" builds completely in the first frame
        var white = host.Find("WhiteFade").GetComponent<RawImage>()!;

        // 1.9 s is just short of the change and the further 0.2 s below takes it past; changing
        // the fade's length means changing both.
        host.Run(1.9);
        Assert.Equal(SceneNames.Startup, host.Scene.Name);
        Assert.Equal(1, host.Scene.Tweens.Count);               // one fade, not one more each loading frame
        // The lower bound shows the white has not vanished yet, the upper one that it is well on
        // its way out.
        Assert.InRange(white.Color.A, 0.0001f, 0.5f);
        Assert.Single(host.Log.Lines, l => l == "90%");        // progress held at 0.9 while waiting, logged once
        Assert.StartsWith("0", host.Log.Lines[0]);

        host.Run(0.2);
        Assert.Equal(SceneNames.Main, host.Scene.Name);
        var black = host.Find("blackRawImage");
        Assert.True(black.ActiveSelf);                         // the clock screen fades in from black
        // After another 2.1 s the black cover must be switched off, not merely transparent.
        host.Run(2.1);
        Assert.False(black.ActiveSelf);
    }

    [Theory]
    [InlineData(true, StatusBarHidden.Style.Translucent, StatusBarState.Hidden, true)]
    [InlineData(true, (StatusBarHidden.Style)7, StatusBarState.Hidden, true)]
    [InlineData(false, StatusBarHidden.Style.Default, StatusBarState.Visible, true)]
    [InlineData(false, StatusBarHidden.Style.Opaque, StatusBarState.Visible, true)]
    [InlineData(false, StatusBarHidden.Style.Translucent, StatusBarState.Translucent, true)]
    [InlineData(false, (StatusBarHidden.Style)7, null, false)]
    public void System_bar_choice(bool hide, StatusBarHidden.Style style, StatusBarState? status, bool navHidden)
    {
        // When hiding is asked for, the style has no influence, not even the cast value 7. Without
        // hiding, 7 gives no status bar state and leaves the navigation bar shown, while the named
        // styles listed still hide the navigation bar.
        Assert.Equal((status, navHidden), StatusBarHidden.Decide(hide, style));
    }

    [Theory]
    [InlineData(true, 1, 60)]
    [InlineData(false, 0, 30)]
    public void Frame_rate_choice(bool speedOn, int vsync, int fps)
    {
        var host = AppHost.Boot(new DateTime(2024, 5, 1, 7, 0, 0));
        var speed = host.Scene.Create("speed").AddComponent<GameSpeed>();
        // Set before any frame runs, so the component sees the chosen value when it applies the
        // rates to the window.
        speed.speed_ON = speedOn;
        host.Frames();
        Assert.Equal((vsync, fps), (host.Window.VSyncCount, host.Window.TargetFrameRate));
    }

    [Fact]
    public void A_touch_anywhere_plays_the_burst_at_the_touched_point_and_the_screens_change_both_ways()
    {
        var host = AppHost.StartOnClock(new DateTime(2024, 5, 1, 7, 0, 0));
        var burst = host.Find("TapParticles").GetComponent<ParticleSystem>()!;
        // beside the character: a touch of the figure would start its reaction and hold the buttons
        host.ClickAt(new System.Numerics.Vector2(660, 700));
        // A burst has to be alive before its position means anything; the comparison below allows
        // for rounding to one decimal.
        Assert.True(burst.AliveParticles > 0);
        var p = burst.Transform.Position;
        Assert.Equal(660, p.X, 1);
        Assert.Equal(700, p.Y, 1);

        host.Click("CameraButton");
        // The change falls between 0.4 s and 0.6 s after the press, so both sides of it are
        // checked.
        host.Run(0.4);
        Assert.Equal(SceneNames.Main, host.Scene.Name);
        host.Run(0.2);
        Assert.Equal(SceneNames.Camera, host.Scene.Name);

        host.Run(0.6);
        host.Click("BackButton");
        host.Run(0.7);
        Assert.Equal(SceneNames.Main, host.Scene.Name);
    }

    [Fact]
    public void Esc_on_the_camera_screen_goes_back_to_the_clock_instead_of_quitting()
    {
        var host = AppHost.StartOnClock(new DateTime(2024, 5, 1, 7, 0, 0));
        host.Click("CameraButton");
        host.Run(0.7);
        Assert.Equal(SceneNames.Camera, host.Scene.Name);
        host.Run(0.6);
        // Two presses in a row: the second comes before the clock screen is back, and it must not
        // be taken as a request to quit.
        host.PressKey(Key.Escape);
        host.PressKey(Key.Escape);
        host.Run(0.7);
        Assert.Equal(SceneNames.Main, host.Scene.Name);
        Assert.False(host.Game.QuitRequested);
    }
}
