using System.Text.RegularExpressions;
using Hingeblade.Publishing;
using Microsoft.Extensions.Time.Testing;

namespace Hingeblade.Game.Tests.Publishing;

/// <summary>The gate's clock and calendar facts, on a fake clock in China Standard Time and in another zone.</summary>
[Collection(RegionGateCollection.Name)]
public sealed class AreaAdMgrCalendarTests : IDisposable
{
    private static readonly TimeZoneInfo s_china = TimeZoneInfo.CreateCustomTimeZone("Test/UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
    private static readonly TimeZoneInfo s_newYorkWinter = TimeZoneInfo.CreateCustomTimeZone("Test/UTC-5", TimeSpan.FromHours(-5), "UTC-5", "UTC-5");

    public void Dispose()
    {
        AreaAdMgr.Clock = TimeProvider.System;
        AreaAdMgr.holidayMsg = AreaAdMgr.BuiltInCalendar;
        AreaAdMgr.ForgetSpecialDays();
    }

    private static void SetLocalNow(string local, TimeZoneInfo zone)
    {
        var wall = DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture);
        var clock = new FakeTimeProvider(new DateTimeOffset(wall, zone.BaseUtcOffset));
        clock.SetLocalTimeZone(zone);
        AreaAdMgr.Clock = clock;
    }

    public static TheoryData<string, int, bool, bool, bool> Moments => new()
    {
        // local time, device offset (hours), IsWeekend, InFreeTime, IsWorkDay
        { "2024-10-12 10:00", 8, true, true, true },     // Saturday, make-up working day
        { "2024-10-12 20:00", 8, true, true, false },
        { "2024-02-04 10:00", 8, true, true, true },     // Sunday, make-up working day
        { "2024-10-01 10:00", 8, false, false, false },  // Tuesday, national holiday
        { "2024-10-13 10:00", 8, true, true, false },    // ordinary Sunday
        { "2024-03-06 19:59", 8, false, false, true },   // ordinary Wednesday
        { "2024-03-06 20:00", 8, false, true, false },
        { "2024-03-06 06:59", 8, false, true, false },
        { "2024-03-06 07:00", 8, false, false, true },
        { "2025-10-01 10:00", 8, false, false, true },   // no calendar beyond 2024: an ordinary Wednesday
        { "2025-10-04 10:00", 8, true, true, false },
        // Elsewhere the gate's clock reads the local time shifted by (offset - 8 h): here 13 hours back.
        { "2024-10-12 10:00", -5, false, true, false },  // read as Friday 21:00
        { "2024-10-12 23:00", -5, true, true, true },    // read as Saturday 10:00, the make-up day
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Facts_follow_the_clock_and_the_calendar(string local, int offset, bool weekend, bool freeTime, bool workDay)
    {
        SetLocalNow(local, offset == 8 ? s_china : s_newYorkWinter);
        using var game = new TestGame();
        var gate = AreaAdMgr.Ins(game.World);
        gate.RequestSpecialDay();

        Assert.Equal(weekend, AreaAdMgr.IsWeekend);
        Assert.Equal(freeTime, AreaAdMgr.InFreeTime);
        Assert.Equal(workDay, gate.IsWorkDay);
    }

    [Fact]
    public void In_China_Standard_Time_the_stamp_is_unix_time_and_reads_back_as_now()
    {
        SetLocalNow("2024-10-12 10:00", s_china);
        Assert.Equal(1728698400, AreaAdMgr.bjNow);
        Assert.Equal(new DateTime(2024, 10, 12, 10, 0, 0), AreaAdMgr.GetDateTime(AreaAdMgr.bjNow));

        // Past the 32-bit range the 64-bit stamp goes on counting.
        SetLocalNow("2040-01-01 12:00", s_china);
        Assert.Equal(new DateTimeOffset(2040, 1, 1, 4, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), AreaAdMgr.bjNow);
        Assert.Equal(new DateTime(2040, 1, 1, 12, 0, 0), AreaAdMgr.GetDateTime(AreaAdMgr.bjNow));
    }

    public static TheoryData<DateTime, int> Stamps
    {
        get
        {
            var origin = new DateTime(1970, 1, 1, 8, 0, 0);
            return new()
            {
                { origin.AddTicks(4_999_999), 0 },
                { origin.AddTicks(5_000_000), 0 },       // a half goes to the even second
                { origin.AddTicks(5_000_001), 1 },
                { origin.AddTicks(15_000_000), 2 },
                { origin.AddTicks(25_000_000), 2 },
                { origin.AddTicks(-5_000_000), 0 },
                { origin.AddTicks(-15_000_000), -2 },
                { new DateTime(2024, 10, 12, 10, 0, 0), 1728698400 },
                { new DateTime(2038, 1, 19, 11, 14, 7), int.MaxValue },
                { new DateTime(2038, 1, 19, 11, 14, 8), int.MaxValue },   // stops at the last second, never wraps
                { new DateTime(2100, 1, 1), int.MaxValue },
                { origin.AddSeconds(int.MinValue), int.MinValue },
                { origin.AddSeconds(int.MinValue - 1L), int.MinValue },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Stamps))]
    public void GetTimeStamp_counts_wall_clock_seconds_from_1970_08_00(DateTime dt, int expected)
    {
        // The stamp is a reading of the wall clock: the device's zone does not enter into it.
        SetLocalNow("2024-06-01 12:00", s_newYorkWinter);
        Assert.Equal(expected, AreaAdMgr.GetTimeStamp(dt));
    }

    [Fact]
    public void GetDateTime_reads_digit_text_and_reports_anything_else()
    {
        SetLocalNow("2024-06-01 12:00", s_china);
        Assert.Equal(new DateTime(2024, 10, 12, 10, 0, 0), AreaAdMgr.GetDateTime("1728698400"));
        Assert.Equal(new DateTime(2024, 10, 12, 10, 0, 0), AreaAdMgr.GetDateTime("0001728698400"));
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), AreaAdMgr.GetDateTime("0"));

        SetLocalNow("2024-06-01 12:00", s_newYorkWinter);
        Assert.Equal(new DateTime(2024, 10, 11, 21, 0, 0), AreaAdMgr.GetDateTime("1728698400"));

        foreach (var text in new[] { "", " 1", "1 ", "-5", "+5", "12a", "1.5", "１２" })
            Assert.Throws<FormatException>(() => AreaAdMgr.GetDateTime(text));
        Assert.Throws<ArgumentOutOfRangeException>(() => AreaAdMgr.GetDateTime("99999999999999999999"));
        Assert.Throws<ArgumentOutOfRangeException>(() => AreaAdMgr.GetDateTime("999999999999"));
    }

    public static TheoryData<string, bool, string, int, bool, int> Days => new()
    {
        { "2024-01-01", true, "元旦", 3, false, 1 },
        { "2024-02-04", false, "春节前补班", 1, false, 29 },
        { "2024-02-10", true, "初一", 3, false, 35 },
        { "2024-02-11", true, "初二", 3, false, 1 },
        { "2024-02-12", true, "初三", 3, false, 1 },
        { "2024-02-13", true, "初四", 2, false, 1 },
        { "2024-02-14", true, "初五", 2, false, 1 },
        { "2024-02-15", true, "初六", 2, false, 1 },
        { "2024-02-16", true, "初七", 2, false, 1 },
        { "2024-02-17", true, "初八", 2, false, 1 },
        { "2024-02-18", false, "春节后补班", 1, true, 1 },
        { "2024-04-04", true, "清明节", 3, false, 9 },
        { "2024-04-05", true, "清明节", 2, false, 1 },
        { "2024-04-06", true, "清明节", 2, false, 1 },
        { "2024-04-07", false, "清明节后补班", 1, true, 1 },
        { "2024-04-28", false, "劳动节前补班", 1, false, 21 },
        { "2024-05-01", true, "劳动节", 3, false, 24 },
        { "2024-05-02", true, "劳动节", 2, false, 1 },
        { "2024-05-03", true, "劳动节", 3, false, 1 },
        { "2024-05-04", true, "劳动节", 3, false, 1 },
        { "2024-05-05", true, "劳动节", 3, false, 1 },
        { "2024-05-11", false, "劳动节后补班", 1, true, 5 },
        { "2024-06-08", true, "端午节", 2, false, 1 },
        { "2024-06-09", true, "端午节", 2, false, 1 },
        { "2024-06-10", true, "端午节", 3, false, 1 },
        { "2024-09-14", false, "中秋节前补班", 1, false, 90 },
        { "2024-09-15", true, "中秋节", 2, false, 91 },
        { "2024-09-16", true, "中秋节", 2, false, 0 },
        { "2024-09-17", true, "中秋节", 3, false, 0 },
        { "2024-09-29", false, "国庆节前补班", 1, false, 11 },
        { "2024-10-01", true, "国庆节", 3, false, 13 },
        { "2024-10-02", true, "国庆节", 3, false, 1 },
        { "2024-10-03", true, "国庆节", 3, false, 1 },
        { "2024-10-04", true, "国庆节", 2, false, 0 },
        { "2024-10-05", true, "国庆节", 2, false, 1 },
        { "2024-10-06", true, "国庆节", 2, false, 1 },
        { "2024-10-07", true, "国庆节", 2, false, 1 },
        { "2024-10-12", false, "国庆节后补班", 1, true, 0 },
    };

    [Fact]
    public void The_built_in_calendar_reads_back_as_its_38_days_in_order()
    {
        Assert.Equal(38, Regex.Matches(AreaAdMgr.BuiltInCalendar, """{"holiday"[^}]*},?""").Count);
        using var game = new TestGame();
        AreaAdMgr.Ins(game.World).RequestSpecialDay();
        var rows = AreaAdMgr.SpecialDays!.specialDays;

        var expected = Days.ToList();
        Assert.Equal(expected.Count, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            Assert.Equal(expected[i], new object[] { row.date!, row.holiday, row.name!, row.wage, row.after, row.rest });
        }
    }

    [Fact]
    public void FindInfo_builds_a_zero_padded_key_and_takes_the_first_matching_row()
    {
        Assert.Equal("2024-03-05", AreaAdMgr.SpecialDayList.DateKey(new DateTime(2024, 3, 5, 23, 59, 0)));
        var list = new AreaAdMgr.SpecialDayList
        {
            specialDays =
            [
                new() { date = "2024-3-5", name = "unpadded" },
                new() { date = "2024-03-05", name = "first" },
                new() { date = "2024-03-05", name = "second" },
            ],
        };
        Assert.Equal("first", list.FindInfo(new DateTime(2024, 3, 5))?.name);
        Assert.Null(list.FindInfo(new DateTime(2024, 3, 6)));

        SetLocalNow("2024-06-01 12:00", s_china);
        Assert.Equal("first", list.FindInfo(new DateTimeOffset(2024, 3, 5, 0, 0, 0, TimeSpan.FromHours(8)).ToUnixTimeSeconds())?.name);
    }

    [Fact]
    public void IsWorkDay_loads_the_calendar_when_read_before_it_was_asked_for()
    {
        AreaAdMgr.ForgetSpecialDays();
        SetLocalNow("2024-10-01 10:00", s_china);
        using var game = new TestGame();

        Assert.False(AreaAdMgr.Ins(game.World).IsWorkDay); // a Tuesday, but the national holiday
        Assert.NotNull(AreaAdMgr.SpecialDays);
    }

    [Fact]
    public void Each_gate_loads_the_table_once_and_an_unreadable_calendar_gives_no_rows_and_a_warning()
    {
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        using var game = new TestGame(new WorldOptions { Log = log });
        var gate = AreaAdMgr.Ins(game.World);
        gate.RequestSpecialDay();
        var first = AreaAdMgr.SpecialDays;
        AreaAdMgr.holidayMsg = """{"holiday":{"10-01":{"holiday":"maybe","date":"2024-10-01"}}}""";
        gate.RequestSpecialDay();
        Assert.Same(first, AreaAdMgr.SpecialDays);

        using var other = new TestGame(new WorldOptions { Log = log });
        AreaAdMgr.Ins(other.World).RequestSpecialDay();
        Assert.Empty(AreaAdMgr.SpecialDays!.specialDays);
        Assert.True(sink.Contains(LogLevel.Warning, "The holiday calendar cannot be read"));
    }
}
