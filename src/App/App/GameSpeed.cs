using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.App;

/// The frame-rate choice: 60 fps with vertical sync, or 30 fps without.
public sealed class GameSpeed : Component
{
    public bool speed_ON;

    protected override void Start()
    {
        if (speed_ON)
        {
            Game.Window.VSyncCount = 1;
            Game.Window.TargetFrameRate = 60;
        }
        else
        {
            Game.Window.VSyncCount = 0;
            Game.Window.TargetFrameRate = 30;
        }
    }
}
