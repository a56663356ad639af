namespace CharaAlarm.Engine.Ui;

/// A pressable control: its click actions run when a press and release both land on it.
public sealed class Button : Selectable, IPointerClickHandler
{
    List<Action> onClick = new();

    public IReadOnlyList<Action> OnClickActions => onClick;
    public void AddListener(Action a) => onClick.Add(a);
    public void RemoveAllListeners() => onClick.Clear();

    /// Runs the click actions as a press would (used by keyboard shortcuts and tests).
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        foreach (var a in onClick.ToArray()) a();
    }

    public void OnPointerClick(PointerEvent e) => Click();

    protected internal override Core.Component CloneForCopy()
    {
        var b = (Button)base.CloneForCopy();
        b.onClick = new List<Action>(onClick);
        return b;
    }
}
