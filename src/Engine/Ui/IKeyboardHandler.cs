using CharaAlarm.Engine.Core;

namespace CharaAlarm.Engine.Ui;

/// A control that takes the keyboard while it is open (an expanded dropdown list). It hears the
/// frame's keys before any component's update, so a key it consumes (Esc) reaches nothing else.
public interface IKeyboardHandler
{
    void OnKeys(Input input);
}
