/*
 * Carries pointer input to controls: one event object is handed to small interfaces, and a control
 * implements just those it reacts to, as Slider does for press, drag and wheel.
 */
using System.Numerics;

namespace CharaAlarm.Engine.Ui;

/// What a pointer event carries: positions in canvas pixels.
public sealed class PointerEvent
{
    public Vector2 Position;
    /// <summary>
    /// ScrollRect subtracts this from Position to get the whole drag offset.
    /// </summary>
    public Vector2 PressPosition;
    public Vector2 Delta;
    public float Wheel;
    public int Button;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}
public interface IScrollHandler { void OnScroll(PointerEvent e); }
