using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hingeblade.Publishing;

public sealed partial class AreaAdMgr
{
    /// <summary>The reasons for which advertising may be held back, as bits.</summary>
    [Flags]
    public enum BlackADType
    {
        /// <summary>A condition on the clock's time stamp.</summary>
        TimeStemp = 1,

        /// <summary>Free time of day or weekend (<see cref="InFreeTime"/>).</summary>
        freeTime = 2,

        /// <summary>A restricted city (<see cref="isRestrictedArea"/>).</summary>
        Area = 4,

        /// <summary>Working time on a working day (<see cref="IsWorkDay"/>).</summary>
        WorkDay = 8,
    }

    /// <summary>The reply of the region service.</summary>
    public sealed class AddressResponseBody
    {
        public int code;
        public AddressData? data;
    }

    /// <summary>The region the service found for the caller's address.</summary>
    public sealed class AddressData
    {
        public string? country;
        public string? province;
        public string? city;
        public string? ip;
        public long server_time;
    }

    /// <summary>One row of the calendar: a public holiday or a make-up working day.</summary>
    public sealed class SpecialDay
    {
        /// <summary>True for a day off, false for a make-up working day.</summary>
        public bool holiday;
        public string? name;

        /// <summary>Pay multiplier of the day.</summary>
        public int wage;

        /// <summary>A make-up day that follows its festival rather than precedes it.</summary>
        public bool after;

        /// <summary>"yyyy-MM-dd".</summary>
        public string? date;

        /// <summary>Days since the previous special day; informative only.</summary>
        public int rest;
    }

    /// <summary>The calendar's rows in text order.</summary>
    public sealed class SpecialDayList
    {
        public List<SpecialDay> specialDays = [];

        /// <summary>The first row for the calendar day of <paramref name="date"/>, or null.</summary>
        public SpecialDay? FindInfo(DateTime date)
        {
            string key = DateKey(date);
            foreach (var day in specialDays)
            {
                if (string.Equals(day.date, key, StringComparison.Ordinal)) return day;
            }
            return null;
        }

        /// <summary>The row for the day of <paramref name="timestemp"/> on the device's clock, or null.</summary>
        public SpecialDay? FindInfo(long timestemp) => FindInfo(GetDateTime(timestemp));

        internal static string DateKey(DateTime date) =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{date.Year}-{date.Month:00}-{date.Day:00}");
    }

    /// <summary>
    /// Reads the service's reply. Null with a reason when it is not the expected JSON or names no region: such a
    /// reply cannot settle the question and leaves the flags as they were.
    /// </summary>
    internal static AddressData? ReadAddressReply(string text, out string? failure)
    {
        AddressResponseBody? body;
        try
        {
            body = JsonSerializer.Deserialize(text, AreaAdMgrJson.Default.AddressResponseBody);
        }
        catch (JsonException e)
        {
            failure = $"the reply is not the expected JSON ({e.Message})";
            return null;
        }
        if (body?.data is not { } data)
        {
            failure = "the reply has no data object";
            return null;
        }
        if (string.IsNullOrEmpty(data.city))
        {
            failure = "the reply's data names no city";
            return null;
        }
        failure = null;
        return data;
    }
}

/// <summary>
/// The readers of the service's reply and of the calendar, made at build time so the first read costs no frame.
/// Field names are the service's and the calendar's own; fields not listed are ignored, missing ones read as default.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(AreaAdMgr.AddressResponseBody))]
[JsonSerializable(typeof(AreaAdMgr.SpecialDayList))]
internal sealed partial class AreaAdMgrJson : JsonSerializerContext
{
}
