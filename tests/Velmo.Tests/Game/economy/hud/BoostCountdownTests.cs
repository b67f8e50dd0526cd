namespace Velmo.Tests.Economy;

public class BoostCountdownTests
{
    [Theory]
    [InlineData(60f, "60.00")]       // a fresh boost shows its whole duration
    [InlineData(59.98f, "59.98")]
    [InlineData(0.5f, "0.50")]
    [InlineData(0.004f, "0.00")]
    [InlineData(0f, "0.00")]
    [InlineData(-4f, "0.00")]
    [InlineData(float.NaN, "0.00")]
    [InlineData(7200f, "7200.00")]   // past the made-once texts
    public void A_boost_countdown_reads_with_two_decimals(float secondsLeft, string expected)
    {
        // Guards against a countdown in another notation, or a bad time written as garbage.
        Assert.Equal(expected, ButtonScript.CountdownText(secondsLeft));
    }

    [Theory]
    [InlineData(60f, "1:00")]
    [InlineData(59.2f, "1:00")]      // rounded up: the offer is not back yet
    [InlineData(9f, "0:09")]
    [InlineData(0.01f, "0:01")]
    [InlineData(0f, "0:00")]
    [InlineData(float.NaN, "0:00")]
    [InlineData(7200f, "120:00")]    // past the made-once texts
    public void A_boost_cooldown_reads_as_minutes_and_seconds_until_the_offer_returns(float secondsLeft, string expected)
    {
        // Guards against a cooldown that reads "0:00" while the offer is still away, or garbage for a bad time.
        Assert.Equal(expected, ButtonScript.CooldownText(secondsLeft));
    }
}
