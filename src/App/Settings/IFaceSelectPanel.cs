namespace CharaAlarm.App.Settings;

/// The face panel: besides a full selection it can be filled for a face-only change.
public interface IFaceSelectPanel : ISelectPanel
{
    void OpenFaceSelectPanel();
}
