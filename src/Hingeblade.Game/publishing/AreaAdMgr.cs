using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Hingeblade.Publishing;

/// <summary>
/// The facts an advertising decision can rest on: whether the device's public address lies in a restricted city
/// (asked of the region service), whether it is free time or a weekend, and whether it is working time on a working
/// day by the built-in calendar. Nothing in the game reads them; the host asks through <see cref="CreateInstance"/>.
/// </summary>
public sealed partial class AreaAdMgr : Behaviour, IHostMessageReceiver
{
    private const string FailureLine = "Failed to get city address: ";

    private static readonly string[] s_messages = [nameof(CreateInstance)];
    private static readonly string[] s_restrictedCities = ["深圳市", "成都市", "南京市"];

    /// <summary>The region service named one of the restricted cities.</summary>
    public bool isRestrictedArea;

    private bool areaRequestStarted;
    private bool gotSpecialDayInfo;

    /// <summary>A setting for whoever decides; nothing here reads it.</summary>
    public static bool useRealTime = true;

    /// <summary>When restrictions are cancelled, in seconds on the gate's clock; a setting for whoever decides.</summary>
    public static long cancelRestrictionTime = 863913600;

    private static SpecialDayList? specialDayList;

    /// <summary>
    /// The region service's https base address; the gate asks <c>{base}/getIp</c>. When null, the publisher
    /// configuration's <c>regionService</c> is used; without either nothing is sent.
    /// </summary>
    public static string? ServiceAddress { get; set; }

    private string? ConfiguredAddress =>
        ServiceAddress ?? (string.IsNullOrWhiteSpace(World.Publisher.RegionService) ? null : World.Publisher.RegionService);

    /// <summary>Tests put in a client that trusts their own server.</summary>
    internal RegionClient Client { get; set; } = RegionClient.Shared;

    /// <summary>The address routine has ended, with an answer or a failure.</summary>
    internal bool AreaRequestFinished { get; private set; }

    internal static SpecialDayList? SpecialDays => specialDayList;

    internal static void ForgetSpecialDays() => specialDayList = null;

    /// <summary>The gate of <paramref name="world"/>, found or created on first use.</summary>
    public static AreaAdMgr Ins(GameWorld world) => MyHelper.Create<AreaAdMgr>(world);

    /// <summary>A logging hook; it does nothing.</summary>
    public static void ELog(string content, EngineObject? obj)
    {
    }

    public IReadOnlyCollection<string> HostMessageNames => s_messages;

    public void ReceiveHostMessage(string method, string payload)
    {
        if (method == nameof(CreateInstance)) CreateInstance();
    }

    /// <summary>Asks the region service (once per gate) and loads the calendar (once per gate).</summary>
    public void CreateInstance()
    {
        RequestAdress();
        RequestSpecialDay();
    }

    public void RequestAdress()
    {
        if (areaRequestStarted) return;
        areaRequestStarted = true;
        var routine = StartRoutine(AddressRoutine());
        // An inactive object runs no routines; say so rather than wait for an answer that never comes.
        if (!routine.IsRunning && !AreaRequestFinished) World.Log.Error(FailureLine + "the gate's object is inactive");
    }

    public void RequestSpecialDay()
    {
        if (gotSpecialDayInfo) return;
        specialDayList = ReadSpecialDays(holidayMsg, World.Log);
        gotSpecialDayInfo = true;
    }

    /// <summary>
    /// Working time on a working day, now on the gate's clock. A calendar row decides the day (a make-up working day
    /// works even at a weekend); any other day works from Monday to Friday. Read before the calendar was asked for,
    /// it loads the calendar first rather than take every holiday for a working day.
    /// </summary>
    public bool IsWorkDay
    {
        get
        {
            long now = bjNow;
            if (now == 0) return true;
            var d = GetDateTime(now);
            if (specialDayList is null) RequestSpecialDay();
            var row = specialDayList?.FindInfo(d);
            if (row is not null) return !IsFreeTime(d) && !row.holiday;
            return !(IsFreeTime(d) || IsWeekendIn(d));
        }
    }

    [GeneratedRegex("""{"holiday"[^}]*},?""")]
    private static partial Regex DayObject();

    /// <summary>
    /// Cuts every day object out of the calendar text and reads them as one list, in text order. A text that does
    /// not read gives an empty table and one warning.
    /// </summary>
    internal static SpecialDayList ReadSpecialDays(string? calendar, Log log)
    {
        var json = new StringBuilder("{\"specialDays\":[");
        foreach (Match day in DayObject().Matches(calendar ?? "")) json.Append(day.Value);
        json.Append("]}");
        try
        {
            return JsonSerializer.Deserialize(json.ToString(), AreaAdMgrJson.Default.SpecialDayList) ?? new SpecialDayList();
        }
        catch (JsonException e)
        {
            log.Warning($"The holiday calendar cannot be read ({e.Message}); no day has a calendar row.");
            return new SpecialDayList();
        }
    }

    private IEnumerator AddressRoutine()
    {
        yield return AskRegionService();
        AreaRequestFinished = true;
        World.Log.Info($"Region facts: restricted city {YesNo(isRestrictedArea)}, free time {YesNo(InFreeTime)}, weekend {YesNo(IsWeekend)}, working time {YesNo(IsWorkDay)}");
    }

    private IEnumerator AskRegionService()
    {
        if (World.IsReplay)
        {
            World.Log.Info("The region service is not asked while a replay plays.");
            yield break;
        }
        if (!RegionClient.TryGetRequestUri(ConfiguredAddress, out var uri, out var reason))
        {
            World.Log.Error(FailureLine + reason);
            yield break;
        }

        // The request runs on the thread pool; this routine looks once a frame and carries on here, on the main
        // thread, which alone reads and writes the flags.
        var request = Client.GetAsync(uri!);
        yield return Wait.Until(() => request.IsCompleted);

        var reply = request.Result;
        if (reply.Error is not null)
        {
            World.Log.Error(FailureLine + reply.Error);
            yield break;
        }
        var data = ReadAddressReply(reply.Text ?? "", out string? failure);
        if (data is null)
        {
            World.Log.Error(FailureLine + failure);
            yield break;
        }
        World.Log.Info(data.city!);
        isRestrictedArea = Array.IndexOf(s_restrictedCities, data.city) >= 0;
    }

    private static string YesNo(bool value) => value ? "yes" : "no";
}
