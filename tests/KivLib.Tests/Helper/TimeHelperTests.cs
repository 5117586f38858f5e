using System.Globalization;
using KivTesting;

namespace KivLib.Tests;

public sealed class TimeHelperTests : EngineTest
{
    private static readonly DateTime _epoch = new(1970, 1, 1, 8, 0, 0);

    public TimeHelperTests() =>
        Host.Clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("+8", TimeSpan.FromHours(8), "+8", "+8"));

    [Theory]
    [InlineData(0, "1970-01-01 08:00:00")]
    [InlineData(-1, "1970-01-01 07:59:59")]
    [InlineData(2_147_483_648, "2038-01-19 11:14:08")]
    [InlineData(4_294_967_301, "2106-02-07 14:28:21")]
    public void Stamps_and_local_times_convert_both_ways_past_2038(long stamp, string local)
    {
        var time = DateTime.Parse(local, CultureInfo.InvariantCulture);

        Assert.Equal(time, TimeHelper.UnixTimeStampToDateTime(stamp));
        Assert.Equal(stamp, TimeHelper.DateTimeToUnixTimeStamp(time));
        Assert.Equal(time, TimeHelper.TimeStampToDateTime(TimeHelper.DateTimeToTimeStamp(time)));
    }

    [Theory]
    [InlineData(1.9, 1)]
    [InlineData(-1.9, -1)]
    public void Fractions_are_cut_toward_zero(double seconds, long stamp) =>
        Assert.Equal(stamp, TimeHelper.DateTimeToUnixTimeStamp(_epoch.AddSeconds(seconds)));

    [Fact]
    public void The_current_stamp_comes_from_the_engines_clock() =>
        Assert.Equal(Host.Clock.GetUtcNow().ToUnixTimeSeconds(), TimeHelper.LocalUnixTime);

    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(400_000_000_000)]
    public void A_stamp_beyond_the_calendar_is_logged_and_gives_the_epoch(long stamp)
    {
        Assert.Equal(_epoch, TimeHelper.UnixTimeStampToDateTime(stamp));
        Assert.Equal([stamp.ToString(CultureInfo.InvariantCulture)], Host.Errors.ToArray());
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("1.5", true)]
    [InlineData("300000000000", true)]
    [InlineData("1700000000000", true)]
    public void A_text_that_is_no_time_gives_the_epoch(string text, bool isLogged)
    {
        Assert.Equal(_epoch, TimeHelper.TimeStampToDateTime(text));
        Assert.Equal(isLogged ? [text] : [], Host.Errors.ToArray());
    }
}
