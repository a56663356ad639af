using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.App;

/// Shows its target from the second frame on. The start-up screen's first frame is all white
/// overlay, so decoding the title art under it would only hold up the first picture on screen.
public sealed class ShowAfterFirstFrame : Component
{
    public SceneObject? target;
    int frames;

    protected override void Update()
    {
        if (++frames < 2) return;
        target?.SetActive(true);
        Enabled = false;
    }
}
