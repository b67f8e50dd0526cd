namespace Velmo.Tests.Economy;

public class BoostCountdownTests
{
    [Theory]
    [InlineData(60f, "1:00")]        // a fresh boost shows its whole duration
    [InlineData(59.98f, "1:00")]
    [InlineData(57.2f, "0:58")]
    [InlineData(10f, "0:10")]
    [InlineData(9.01f, "0:10")]
    [InlineData(0.02f, "0:01")]      // a running boost never reads 0:00
    [InlineData(0f, "0:00")]
    [InlineData(-4f, "0:00")]
    [InlineData(float.NaN, "0:00")]
    [InlineData(125f, "2:05")]
    [InlineData(7200f, "120:00")]    // past the made-once texts
    public void A_boost_countdown_reads_as_minutes_and_seconds_rounded_up(float secondsLeft, string expected)
    {
        // Guards against a countdown in hundredths ("57.80"), which reads as a price, not a time.
        Assert.Equal(expected, ButtonScript.CountdownText(secondsLeft));
    }
}
