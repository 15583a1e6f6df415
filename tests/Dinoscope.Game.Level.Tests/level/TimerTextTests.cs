using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.level;

public class TimerTextTests
{
    [Theory]
    [InlineData(0, 0, "0:00")]
    [InlineData(0, 9, "0:09")]
    [InlineData(1, 5, "1:05")]
    [InlineData(59, 59, "59:59")]
    [InlineData(60, 0, "60:00")]   // the longest a level may last
    [InlineData(61, 30, "61:30")]  // past the made texts: formatted on demand
    [InlineData(125, 0, "125:00")]
    public void The_countdown_reads_minutes_and_two_digit_seconds(int min, int sec, string shown)
    {
        Assert.Equal(shown, UIcontrol.FormatTime(min, sec));
    }
}
