using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Tests;

/// The window reports presses and characters in two queues; one frame's strokes put them back in
/// the order typed.
public class KeyStrokeOrderTests
{
    [Fact]
    public void Printable_presses_take_the_characters_in_order_and_the_rest_carry_none()
    {
        var strokes = new List<KeyStroke>();
        KeyStrokeOrder.Merge(
            [(Key.D0, true, false), (Key.D7, true, false), (Key.Tab, false, false), (Key.None, false, true), (Key.None, true, true), (Key.D3, true, false), (Key.Enter, false, false)],
            ['0', '7', ':', '3', 'あ'],
            strokes);

        Assert.Equal(
            [new(Key.D0, '0'), new(Key.D7, '7'), new(Key.Tab), new(Key.None, '\0', true), new(Key.None, ':', true), new(Key.D3, '3'), new(Key.Enter), new(Key.None, 'あ')],
            strokes);
    }
}
