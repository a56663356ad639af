namespace CharaAlarm.Desktop.Raylib;

/// How a painted frame reaches the window. The renderer calls Paint between BeginDrawing and the
/// screenshot, then Show; a presenter that cannot paint (no render texture) says so and the
/// renderer falls back to painting every frame whole (SwapPresenter).
internal interface IFramePresenter : IDisposable
{
    /// For the log: how frames reach the window.
    string Description { get; }

    /// Paints the frame into the back buffer (the canvas placed by l; l may be empty); false when
    /// this presenter cannot paint at all.
    bool Paint(CanvasPainter painter, CanvasLayout l);

    /// Puts what Paint left in the back buffer on screen and reads the window system's events.
    void Show();

    /// A frame was not painted (a minimised window): the back buffer no longer holds the last one.
    void FrameSkipped();
}
