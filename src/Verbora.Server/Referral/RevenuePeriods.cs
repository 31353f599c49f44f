using System.Globalization;

namespace Verbora.Server.Referral;

/// <summary>The chart's periods: the last <see cref="Count"/> months of the Persian (Solar Hijri) calendar, oldest first.</summary>
internal static class RevenuePeriods
{
    public const int Count = 6;

    private static readonly PersianCalendar Calendar = new();

    private static readonly string[] MonthNames =
        ["فروردین", "اردیبهشت", "خرداد", "تیر", "مرداد", "شهریور", "مهر", "آبان", "آذر", "دی", "بهمن", "اسفند"];

    public readonly record struct Month(int Year, int Number)
    {
        public string Name => MonthNames[Number - 1];

        public Month Previous => Number == 1 ? new Month(Year - 1, 12) : new Month(Year, Number - 1);
    }

    public static Month MonthOf(DateOnly day)
    {
        var date = day.ToDateTime(TimeOnly.MinValue);
        return new Month(Calendar.GetYear(date), Calendar.GetMonth(date));
    }

    /// <summary>The first day (Gregorian) of the oldest month shown when today is <paramref name="today"/>.</summary>
    public static DateOnly FirstShownDay(DateOnly today)
    {
        var month = MonthOf(today);
        for (var i = 1; i < Count; i++) month = month.Previous;
        return DateOnly.FromDateTime(Calendar.ToDateTime(month.Year, month.Number, 1, 0, 0, 0, 0));
    }

    /// <summary>The months up to today's, oldest first.</summary>
    public static IReadOnlyList<Month> Shown(DateOnly today)
    {
        var months = new Month[Count];
        var month = MonthOf(today);
        for (var i = Count - 1; i >= 0; i--)
        {
            months[i] = month;
            month = month.Previous;
        }
        return months;
    }
}
