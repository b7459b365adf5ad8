using System.Globalization;

namespace Hingeblade.Publishing;

public sealed partial class AreaAdMgr
{
    // The gate's stamps count from the wall-clock reading 1970-01-01 08:00:00 in whatever zone the device is set
    // to: on a device in China Standard Time that is Unix time; elsewhere the stamps are shifted by the offset.
    private static readonly DateTime s_stampOrigin = new(1970, 1, 1, 8, 0, 0);

    private static TimeProvider s_clock = TimeProvider.System;

    /// <summary>
    /// The clock and time zone the gate reads (<see cref="TimeProvider.LocalTimeZone"/> is the device's zone).
    /// The system clock unless a host or a test puts another in.
    /// </summary>
    public static TimeProvider Clock
    {
        get => s_clock;
        set => s_clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The stamp of the device's local date and time now.</summary>
    /// <remarks>Counted in 64 bits, so it stays right after 2038 where <see cref="GetTimeStamp"/> has to stop.</remarks>
    public static long bjNow => StampOf(TimeZoneInfo.ConvertTime(Clock.GetUtcNow(), Clock.LocalTimeZone).DateTime);

    /// <summary>
    /// The whole seconds (an exact half to the even second) from the wall-clock reading 1970-01-01 08:00:00 to
    /// <paramref name="dt"/>. Dates beyond the 32-bit range give <see cref="int.MaxValue"/> or
    /// <see cref="int.MinValue"/> instead of wrapping round to a stamp on the wrong side of 1970.
    /// </summary>
    public static int GetTimeStamp(DateTime dt) => (int)Math.Clamp(StampOf(dt), int.MinValue, int.MaxValue);

    /// <summary>The device-local date and time of the instant <paramref name="timeStamp"/> seconds after 1970-01-01 00:00 UTC.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The stamp lies outside the years 1 to 9999.</exception>
    public static DateTime GetDateTime(long timeStamp)
    {
        var instant = DateTimeOffset.FromUnixTimeSeconds(timeStamp);
        return TimeZoneInfo.ConvertTime(instant, Clock.LocalTimeZone).DateTime;
    }

    /// <summary><see cref="GetDateTime(long)"/> for a stamp written as decimal digits.</summary>
    /// <exception cref="FormatException">The text is not made of decimal digits only.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The stamp lies outside the years 1 to 9999.</exception>
    public static DateTime GetDateTime(string timeStamp)
    {
        ArgumentNullException.ThrowIfNull(timeStamp);
        if (timeStamp.Length == 0 || !timeStamp.All(char.IsAsciiDigit))
        {
            string shown = timeStamp.Length <= 40 ? timeStamp : timeStamp[..40] + "…";
            throw new FormatException($"A time stamp is written in decimal digits only; got \"{shown}\".");
        }
        if (!long.TryParse(timeStamp, NumberStyles.None, CultureInfo.InvariantCulture, out long seconds))
            throw new ArgumentOutOfRangeException(nameof(timeStamp), "The time stamp lies beyond the last date the calendar can hold.");
        return GetDateTime(seconds);
    }

    /// <summary>Before 07:00 or from 20:00 on.</summary>
    public static bool IsFreeTime(DateTime dateTime) => dateTime.Hour < 7 || dateTime.Hour >= 20;

    public static bool IsFreeTime(long timeStemp) => IsFreeTime(GetDateTime(timeStemp));

    /// <summary>Saturday or Sunday.</summary>
    public static bool IsWeekendIn(DateTime dateTime) => dateTime.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;

    public static bool IsWeekendIn(long timeStemp) => IsWeekendIn(GetDateTime(timeStemp));

    /// <summary>Free time of day or a weekend, now on the gate's clock.</summary>
    public static bool InFreeTime
    {
        get
        {
            long now = bjNow;
            if (now == 0) return false;
            var d = GetDateTime(now);
            return IsFreeTime(d) || IsWeekendIn(d);
        }
    }

    /// <summary>A Saturday or Sunday now on the gate's clock.</summary>
    public static bool IsWeekend
    {
        get
        {
            long now = bjNow;
            return now != 0 && IsWeekendIn(GetDateTime(now));
        }
    }

    private static long StampOf(DateTime dt)
    {
        long ticks = dt.Ticks - s_stampOrigin.Ticks;
        long seconds = Math.DivRem(ticks, TimeSpan.TicksPerSecond, out long rest);
        if (rest < 0)
        {
            seconds--;
            rest += TimeSpan.TicksPerSecond;
        }
        const long half = TimeSpan.TicksPerSecond / 2;
        if (rest > half || (rest == half && (seconds & 1) != 0)) seconds++;
        return seconds;
    }
}
