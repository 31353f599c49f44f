namespace Verbora.Server.Hosting;

/// <summary>The server's one source of time: instants from the injected <see cref="TimeProvider"/>, days in the school's zone.</summary>
internal sealed class ServerClock
{
    // Iran has kept +03:30 all year since 2022; used when the machine lacks the zone database.
    private static readonly TimeZoneInfo IranStandardTime =
        TimeZoneInfo.CreateCustomTimeZone("Verbora/+03:30", TimeSpan.FromMinutes(210), "+03:30", "+03:30");

    private readonly TimeProvider time;
    private readonly TimeZoneInfo zone;

    public ServerClock(TimeProvider time, ServerOptions options)
    {
        this.time = time;
        zone = FindZone(options.TimeZone);
    }

    public long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    public DateOnly Today => DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(time.GetUtcNow(), zone).DateTime);

    /// <summary>The school's calendar day of an instant (Unix milliseconds).</summary>
    public DateOnly DayOf(long unixMs) => DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMs), zone).DateTime);

    /// <summary>The instants (unix ms) where the day starts and the next one starts, in the school's zone.</summary>
    public (long StartMs, long EndMs) DayBoundsMs(DateOnly day)
    {
        long At(DateOnly d)
        {
            var midnight = d.ToDateTime(TimeOnly.MinValue);
            // A zone that springs forward at midnight starts that day an hour later.
            if (zone.IsInvalidTime(midnight)) midnight = midnight.AddHours(1);
            return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(midnight, zone), TimeSpan.Zero).ToUnixTimeMilliseconds();
        }
        return (At(day), At(day.AddDays(1)));
    }

    private static TimeZoneInfo FindZone(string id)
    {
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException && id == "Asia/Tehran")
        {
            return IranStandardTime;
        }
    }
}
