/*
 * Pins the stored form of a switch: 1 reads as on, off is written as -1, and other numbers such as
 * 0 and 2 read as off too.
 */
using CharaAlarm.App.Settings;

namespace CharaAlarm.App.Tests.Settings;

public class SwitchValueTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-5, false)]
    [InlineData(-1, false)]
    [InlineData(int.MinValue, false)]
    public void Only_exactly_one_is_on(int stored, bool on) => Assert.Equal(on, SwitchValue.IsOn(stored));

    /// <summary>
    /// The defaults pass through IsOn like stored values, so neither may be 1.
    /// </summary>
    [Fact]
    public void Absent_switches_read_off()
    {
        Assert.False(SwitchValue.IsOn(SettingsKeys.AlSwitchKeyDefault));
        Assert.False(SwitchValue.IsOn(SettingsKeys.BirSwitchKeyDefault));
    }

    [Fact]
    public void Written_values_read_back()
    {
        Assert.True(SwitchValue.IsOn(SwitchValue.From(true)));
        Assert.False(SwitchValue.IsOn(SwitchValue.From(false)));
        Assert.Equal(-1, SwitchValue.From(false));
    }
}
