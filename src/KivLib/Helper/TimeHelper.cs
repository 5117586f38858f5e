using System.Globalization;
using KivEngine;

namespace KivLib;

/// <summary>
/// Time stamps as whole seconds between two local times: the given one, and the Unix epoch as the device's time zone
/// shows it. Where the zone's offset has changed since 1970, as in summer time, they differ from Unix time by as much.
/// </summary>
public static class TimeHelper
{
    public static long LocalUnixTime => DateTimeToUnixTimeStamp(Engine.Time.GetLocalNow().DateTime);

    private static DateTime Epoch => DateTime.SpecifyKind(
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, Engine.Time.LocalTimeZone), DateTimeKind.Local);

    /// <summary>The seconds from the epoch to a local time, cut toward zero.</summary>
    public static long DateTimeToUnixTimeStamp(DateTime time) => (time - Epoch).Ticks / TimeSpan.TicksPerSecond;

    /// <summary>The same number as <see cref="DateTimeToUnixTimeStamp"/>, as decimal text.</summary>
    public static string DateTimeToTimeStamp(DateTime theDateTime) =>
        DateTimeToUnixTimeStamp(theDateTime).ToString(CultureInfo.InvariantCulture);

    /// <summary>The local time of whole seconds in decimal. Any other text is logged and gives the epoch.</summary>
    public static DateTime TimeStampToDateTime(string? timeStamp)
    {
        // Seven zeros turn seconds into ticks, and an empty text into 0.
        bool isNumber = long.TryParse($"{timeStamp}0000000", CultureInfo.InvariantCulture, out long ticks);
        return EpochPlus(isNumber ? ticks : null, timeStamp);
    }

    /// <summary>
    /// The local time that lies <paramref name="tick"/> seconds after the epoch. One beyond the calendar is logged
    /// and gives the epoch.
    /// </summary>
    /// <remarks>
    /// All 64 bits count. Reading only the low 32 as a signed number would turn every stamp from 2038-01-19 03:14:08
    /// UTC on into one of 1901, and a stamp that <see cref="DateTimeToUnixTimeStamp"/> gave would not come back; for
    /// every stamp that fits 32 bits, the two readings agree.
    /// </remarks>
    public static DateTime UnixTimeStampToDateTime(long tick) =>
        EpochPlus((Int128)tick * TimeSpan.TicksPerSecond, tick.ToString(CultureInfo.InvariantCulture));

    private static DateTime EpochPlus(Int128? ticks, string? logged)
    {
        DateTime epoch = Epoch;
        if (ticks >= (DateTime.MinValue - epoch).Ticks && ticks <= (DateTime.MaxValue - epoch).Ticks)
        {
            return epoch.AddTicks((long)ticks.Value);
        }

        EngineLog.Error(logged);
        return epoch;
    }
}
