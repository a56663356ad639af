using System.Text;
using CharaAlarm.Engine.Platform;
using Raylib_cs;
using CharaAlarm.Desktop.X11;
using RL = Raylib_cs.Raylib;

namespace CharaAlarm.Desktop.Raylib;

/// The app window. Raylib is one global window per process, so there is at most one of these.
/// Everything except SaveScreenshot and RequestClose is called from the thread that created it.
/// Longer than most types here because every member acts on that one process-wide window state:
/// opening and fitting it, the latching read after each event poll (keys, characters, close,
/// focus), waits for events, full screen and screenshots; the parts that need no Raylib state are
/// apart (ButtonQueue, the X11 side channel, EventWait, FramePacer).
public sealed unsafe class RaylibWindow : IWindow, IDisposable
{
    string shownTitle = "";

    /// Set on the UI thread; an unchanged title is not sent to the X server again.
    public string Title
    {
        get => shownTitle;
        set
        {
            if (value == shownTitle || value.Length == 0) return;
            shownTitle = value;
            RL.SetWindowTitle(value);
        }
    }

    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;
    public const int MinWidth = 270;
    public const int MinHeight = 480;
    public const int DefaultFrameRate = 60;

    static int openCount;

    readonly ILog log;
    volatile bool closeRequested;
    volatile string? pendingScreenshot;
    volatile bool wakeRequested;
    bool disposed;

    // What the last read of the window system's events brought (see NoteEventsPolled).
    bool polledSinceLastPump;
    bool invalidated = true;
    bool fullScreenToggleRequested;
    bool inputActivity;
    bool lastFocused;
    bool lastMinimized;
    bool lastCursorInside;
    readonly List<char> typed = new();
    readonly List<int> pressedKeys = new();

    // Our own X connection: button presses and releases in the order they happened, and this
    // window's exposures and size (see SideChannel); null where there is none, and the buttons
    // then come from Raylib's state.
    readonly SideChannel? x11;
    readonly ButtonReader? buttonReader;
    readonly List<(int Button, bool Down)> rawButtons = new();
    readonly ButtonQueue buttons = new();

    // Lets a resting loop sleep until an event or a Wake (see WaitForEvents); null where it cannot.
    readonly EventWait? eventWait;

    (int Width, int Height) windowedSize;
    int vsyncCount;
    int targetFrameRate = DefaultFrameRate;

    /// Opens the window (width × height in screen pixels, before the monitor's content scale).
    /// Throws when no display can be opened. A hidden window shows on Show().
    /// The window's class (WM_CLASS, which docks match with the desktop file) is windowClass when
    /// given, else the title. The first size is shrunk to fit the screen's work area.
    public RaylibWindow(int width = DefaultWidth, int height = DefaultHeight, string title = "CharaAlarm",
        string? iconPath = null, ILog? log = null, bool hidden = false, string? windowClass = null)
    {
        this.log = log ?? ConsoleErrorLog.Instance;
        // Raylib does not survive a display it cannot open
        if (X11.DisplayProbe.Problem() is { } noDisplay) throw new InvalidOperationException(noDisplay);
        if (Interlocked.CompareExchange(ref openCount, 1, 0) != 0)
            throw new InvalidOperationException("only one window per process");

        RaylibHooks.Install(this.log);
        NativeEnvironment.Apply();   // before the GL context exists

        // Always-run: without it Raylib blocks inside the event poll while the window is minimised,
        // and an alarm clock has to keep ticking there.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow
            | (hidden ? ConfigFlags.HiddenWindow : 0));
        // GLFW names the window's class after the title it is created with (Raylib passes no class
        // hint), and sets the class only then: created under the class, then given its title.
        RL.InitWindow(Math.Max(width, MinWidth), Math.Max(height, MinHeight), windowClass ?? title);
        X11.DisplayProbe.Release();
        if (!RL.IsWindowReady())
        {
            Interlocked.Exchange(ref openCount, 0);
            throw new InvalidOperationException("the window could not be opened (no X display? DISPLAY=" +
                (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + ")");
        }
        if (windowClass != null && windowClass != title) RL.SetWindowTitle(title);

        RL.SetExitKey(KeyboardKey.Null);   // Esc belongs to the app
        RL.SetTargetFPS(0);                // the loop paces itself; Raylib's frame wait busy-spins
        RL.SetWindowMinSize(MinWidth, MinHeight);
        // Raylib scales the mouse only for the size it was opened at; raw positions are framebuffer
        // pixels on X11 and stay right after a resize.
        RL.SetMouseScale(1, 1);
        if (iconPath != null) SetIcon(iconPath);

        x11 = SideChannel.Open(out var noX11);
        if (x11 != null) buttonReader = ButtonReader.Open(x11, out noX11);
        if (buttonReader == null) this.log.Write("window: button events are read from the window only (" + noX11 + "); very quick clicks may be missed");
        if (x11 != null) Watcher = WindowWatcher.Watch(x11, title);
        if (Watcher == null) this.log.Write("window: its X window was not found; the loop looks for events at intervals");
        else
        {
            eventWait = EventWait.Create(out var noWait);
            if (eventWait == null) this.log.Write("window: the loop looks for events at intervals (" + noWait + ")");
        }

        FitToScreen();
        lastFocused = RL.IsWindowFocused();
        lastMinimized = RL.IsWindowMinimized();
        windowedSize = FramebufferSize;
    }

    // The size asked for may not fit (a large --window-size, or a 2x desktop scale doubling it):
    // shrunk into the work area of its monitor (or the monitor where no window manager says),
    // and centred there.
    void FitToScreen()
    {
        int monitor = RL.GetCurrentMonitor();
        var at = RL.GetMonitorPosition(monitor);
        int mx = (int)at.X, my = (int)at.Y, mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var (ax, ay, aw, ah) = (mx, my, mw, mh);
        var work = x11?.WorkArea();
        if (work is var (wx, wy, ww, wh))
        {
            ax = Math.Max(mx, wx); ay = Math.Max(my, wy);
            aw = Math.Min(mx + mw, wx + ww) - ax; ah = Math.Min(my + mh, wy + wh) - ay;
            if (aw <= 0 || ah <= 0) (ax, ay, aw, ah) = (mx, my, mw, mh);
        }
        var asked = FramebufferSize;
        var fit = WindowFit.Fit(asked, (aw, ah), (MinWidth, MinHeight), framed: work != null);
        if (fit == asked) return;
        log.Write($"window: {asked.Width} × {asked.Height} does not fit the screen's {aw} × {ah}; opened at {fit.Width} × {fit.Height}");
        RL.SetWindowSize(fit.Width, fit.Height);
        RL.SetWindowPosition(ax + Math.Max(0, (aw - fit.Width) / 2), ay + Math.Max(0, (ah - fit.Height - (work != null ? WindowFit.FrameAllowance : 0)) / 2));
    }

    /// Drawable size in pixels (what the renderer letterboxes into).
    public (int Width, int Height) FramebufferSize => (RL.GetRenderWidth(), RL.GetRenderHeight());

    public bool ShouldClose => closeRequested;

    public void RequestClose()
    {
        closeRequested = true;
        eventWait?.Signal();
    }

    public bool FullScreen
    {
        get => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value == FullScreen) return;
            if (value)
            {
                windowedSize = FramebufferSize;
                RL.ToggleBorderlessWindowed();
            }
            else
            {
                RL.ToggleBorderlessWindowed();
                // Raylib restores the size it was opened at, not the one the user resized to.
                RL.SetWindowSize(windowedSize.Width, windowedSize.Height);
            }
            invalidated = true;
        }
    }

    public int VSyncCount
    {
        get => vsyncCount;
        set
        {
            vsyncCount = Math.Max(0, value);
            if (vsyncCount > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// Frames per second the loop aims at while something moves; 0 or less means the default.
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value;
    }

    /// A lower rate the renderer asks for while only a fade changes (0: none).
    internal int FrameRateCap { get; set; }

    internal int EffectiveFrameRate
    {
        get
        {
            int rate = targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate;
            return FrameRateCap > 0 && FrameRateCap < rate ? FrameRateCap : rate;
        }
    }

    /// Writes the next drawn frame to a PNG file (any thread). The loop forces that frame.
    public void SaveScreenshot(string path)
    {
        pendingScreenshot = Path.GetFullPath(path);
        eventWait?.Signal();
    }

    public bool ScreenshotPending => pendingScreenshot != null;

    /// Runs an engine frame soon (any thread): work from another thread waits for the UI thread.
    public void Wake()
    {
        wakeRequested = true;
        eventWait?.Signal();
    }

    /// Whether WaitForEvents can sleep until something happens; otherwise the loop polls.
    internal bool CanWaitForEvents => eventWait != null;

    /// How the waits of WaitForEvents ended so far (for the probe): X events, Wake calls, timeouts.
    public (long Events, long Wakes, long Timeouts) WaitEnds => (waitEnds[1], waitEnds[2], waitEnds[0]);
    readonly long[] waitEnds = new long[3];

    /// How the last wait for events ended; null before the first.
    public WaitEnd? LastWaitEnd { get; private set; }

    /// Sleeps until the window system sends something to our connection, another thread calls
    /// Wake (or RequestClose, SaveScreenshot), or timeout has passed. UI thread only.
    internal WaitEnd WaitForEvents(TimeSpan timeout)
    {
        WaitEnd end;
        if (eventWait == null || x11 == null) { Thread.Sleep(timeout); end = WaitEnd.Timeout; }
        else if (x11.Pending()) end = WaitEnd.Event;
        else end = eventWait.Wait(x11.Fd, timeout);
        waitEnds[(int)end]++;
        LastWaitEnd = end;
        return end;
    }

    /// Brings the window to the front (restored if minimised), as when a second start of the
    /// app hands over to this one. UI thread only.
    public void Raise()
    {
        if (RL.IsWindowMinimized()) RL.RestoreWindow();
        RL.SetWindowFocused();
        invalidated = true;
    }

    /// Raised on the UI thread after a requested screenshot was written (true) or failed (false).
    public event Action<string, bool>? ScreenshotSaved;

    /// Characters typed since the last event read, in order.
    internal IReadOnlyList<char> Typed => typed;

    /// Reads the window system's events unless the last drawn frame already did (EndDrawing reads them
    /// too, and a second read in a row would drop that read's pressed/released edges).
    public void PumpEvents()
    {
        if (!polledSinceLastPump)
        {
            RL.PollInputEvents();
            NoteEventsPolled();
        }
        polledSinceLastPump = false;
    }

    /// Called right after every read of events (PumpEvents or the renderer's EndDrawing).
    internal void NoteEventsPolled()
    {
        polledSinceLastPump = true;

        // Raylib forgets a close click at the next read, so latch it.
        if (RL.WindowShouldClose()) closeRequested = true;

        bool activity = false;
        typed.Clear();
        Span<char> buf = stackalloc char[2];
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (Rune.TryCreate(c, out var rune))
            {
                int n = rune.EncodeToUtf16(buf);
                for (int i = 0; i < n; i++) typed.Add(buf[i]);
            }
            activity = true;
        }
        // Raylib queues every key press, even one released again before this read; its pressed
        // edge alone would miss those.
        pressedKeys.Clear();
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            pressedKeys.Add(k);
            activity = true;
        }

        foreach (var (_, native) in RaylibKeyMap.Entries)
            if (RL.IsKeyDown(native) || RL.IsKeyReleased(native)) { activity = true; break; }

        for (int b = 0; b <= (int)MouseButton.Middle; b++)
        {
            var button = (MouseButton)b;
            if (RL.IsMouseButtonDown(button) || RL.IsMouseButtonReleased(button)) activity = true;
        }
        if (ReadButtonEvents()) activity = true;
        var wheel = RL.GetMouseWheelMoveV();
        var delta = RL.GetMouseDelta();
        if (wheel.X != 0 || wheel.Y != 0 || delta.X != 0 || delta.Y != 0) activity = true;

        bool cursorInside = RL.IsCursorOnScreen();
        if (cursorInside != lastCursorInside) { lastCursorInside = cursorInside; activity = true; }

        if (Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl))
            if (WasPressed(KeyboardKey.Q)) closeRequested = true;
        if (WasPressed(KeyboardKey.F11)) fullScreenToggleRequested = true;

        bool focused = RL.IsWindowFocused();
        bool minimized = RL.IsWindowMinimized();
        if (RL.IsWindowResized() || focused != lastFocused || minimized != lastMinimized) invalidated = true;
        lastFocused = focused;
        lastMinimized = minimized;

        inputActivity = activity;
    }

    /// Whether every button press reaches the app in order (see TakeButtons).
    internal bool HasButtonEvents => buttonReader != null;

    /// The app window on the X server, watched for exposures and sizes; null where it was not found.
    internal WindowWatcher? Watcher { get; }

    /// Reads what arrived on our own X connection (does not block).
    internal void PumpSideChannel() => x11?.Pump();

    // Queues the presses that belong to this window: the pointer over it (Raylib's enter/leave, or
    // the pointer's place when that has not arrived yet); a release follows the press it ends.
    bool ReadButtonEvents()
    {
        if (x11 == null) return false;
        x11.Pump();
        // the window shows what it showed again only when drawn (a window uncovered, restored)
        if (Watcher?.TakeExposed() == true) invalidated = true;
        if (buttonReader == null) return false;
        rawButtons.Clear();
        buttonReader.Take(rawButtons);
        return buttons.Add(rawButtons, PointerOverWindow);
    }

    bool PointerOverWindow()
    {
        if (RL.IsCursorOnScreen()) return true;
        if (x11?.PointerOnScreen() is not { } p) return false;
        var at = RL.GetWindowPosition();
        int x = p.X - (int)at.X, y = p.Y - (int)at.Y;
        return x >= 0 && y >= 0 && x < RL.GetScreenWidth() && y < RL.GetScreenHeight();
    }

    /// The buttons for one engine frame (see ButtonQueue.Take).
    internal void TakeButtons(Span<bool> down, Span<bool> pressed, Span<bool> released) => buttons.Take(down, pressed, released);

    /// The keys pressed since the previous event read, in order (Raylib key codes).
    internal IReadOnlyList<int> PressedInOrder => pressedKeys;

    /// Pressed since the previous event read (also when already released again).
    internal bool WasPressed(KeyboardKey key) => RL.IsKeyPressed(key) || pressedKeys.Contains((int)key);

    // Down at some point since the previous read: a quick chord may let go of Ctrl in the same read.
    bool Held(KeyboardKey key) => RL.IsKeyDown(key) || RL.IsKeyReleased(key) || WasPressed(key);

    /// True once when the last event read brought input the engine should see in a frame of its own.
    internal bool TakeInputActivity()
    {
        bool result = inputActivity || buttons.Count > 0;
        inputActivity = false;
        return result;
    }

    /// True once after the window was resized, restored, focused or toggled: the frame must be redrawn.
    internal bool TakeInvalidation()
    {
        bool result = invalidated || pendingScreenshot != null || wakeRequested;
        invalidated = false;
        wakeRequested = false;
        return result;
    }

    internal bool TakeFullScreenToggle()
    {
        bool result = fullScreenToggleRequested;
        fullScreenToggleRequested = false;
        return result;
    }

    /// Called by the renderer with the frame fully drawn into the back buffer, before it is shown.
    internal void CaptureIfRequested()
    {
        var path = Interlocked.Exchange(ref pendingScreenshot, null);
        if (path == null) return;
        bool ok = WriteFramebufferPng(path);
        if (!ok) log.Write($"screenshot: could not write {path}");
        ScreenshotSaved?.Invoke(path, ok);
    }

    bool WriteFramebufferPng(string path)
    {
        var (w, h) = FramebufferSize;
        if (w <= 0 || h <= 0) return false;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        // Read back ourselves: Raylib's own capture sizes itself from the window size it was opened
        // at, which is wrong after a resize on a scaled monitor.
        byte* pixels = Rlgl.ReadScreenPixels(w, h);   // top row first, alpha forced opaque
        var image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        bool ok = RaylibHooks.WithFileWrites(() => RL.ExportImage(image, path));
        RL.UnloadImage(image);
        return ok;
    }

    /// Maps a window opened hidden.
    public void Show()
    {
        if (RL.IsWindowState(ConfigFlags.HiddenWindow)) RL.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    public void SetIcon(string path)
    {
        if (!File.Exists(path)) { log.Write($"window: icon not found: {path}"); return; }
        var image = RL.LoadImage(path);
        if (image.Data == null) { log.Write($"window: icon could not be read: {path}"); return; }
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        x11?.Dispose();
        eventWait?.Dispose();
        RL.CloseWindow();
        Interlocked.Exchange(ref openCount, 0);
    }
}
