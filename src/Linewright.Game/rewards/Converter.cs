using System.Globalization;
using Linewright.Runtime.Diagnostics;

namespace Linewright.Game.Rewards;

/// <summary>
/// The reward clocks' date and time texts. Dates are written and read in the invariant culture: a machine
/// whose culture counts years in another calendar must still write "2025", never 2568 or 1404.
/// </summary>
public static class Converter
{
    public const string DATETIMEFORMAT = "ddMMyyyy HHmmss";

    public static string DateToString(DateTime t) => t.ToString(DATETIMEFORMAT, CultureInfo.InvariantCulture);

    /// <summary>The stored text as a date; empty or unreadable text is the earliest date, so it counts as long ago.</summary>
    public static DateTime StringToDate(string s)
    {
        if (string.IsNullOrWhiteSpace(s)) return DateTime.MinValue;
        try
        {
            if (DateTime.TryParseExact(s, DATETIMEFORMAT, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var t))
            {
                Log.Info("String to date success");
                return t;
            }
        }
        catch (Exception e) { Log.Error(e.ToString()); }
        return DateTime.MinValue;
    }

    public static string SecondToTimeString(double sec)
    {
        if (!(sec > 0)) sec = 0;
        long total = (long)Math.Min(sec, long.MaxValue / 2);
        long h = total / 3600, m = total % 3600 / 60, s = total % 60;
        return Two(h) + ":" + Two(m) + ":" + Two(s);
    }

    public static string ToLevelStringLog(int t) => t < 10 ? "00" + t : t < 100 ? "0" + t : t.ToString(CultureInfo.InvariantCulture);

    static string Two(long v) => v < 10 ? "0" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);
}
