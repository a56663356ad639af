/*
 * HeldLog keeps early lines until Pass sends them to a target, in order and followed directly by
 * later ones, or until Drop discards them for good.
 */
using CharaAlarm.Desktop.Logging;
using CharaAlarm.Desktop.Tests.Storage;

namespace CharaAlarm.Desktop.Tests.Logging;

public sealed class HeldLogTests
{
    [Fact]
    public void Lines_wait_for_the_claim_then_reach_the_log_in_order_or_go_nowhere()
    {
        var passed = new HeldLog();
        var target = new ListLog();
        passed.Write("window: one");
        passed.Write("window: two");
        Assert.Empty(target.Lines);
        passed.Pass(target);
        passed.Write("raylib: three");
        Assert.Equal(["window: one", "window: two", "raylib: three"], target.Lines);

        // a start that hands over: nothing written before or after
        var dropped = new HeldLog();
        dropped.Write("window: one");
        dropped.Drop();
        dropped.Write("raylib: two");
        dropped.Pass(target);
        // Both halves share the target, so the count must still be the three lines passed above.
        Assert.Equal(3, target.Lines.Count);
    }
}
