/*
 * Turns seconds into display text by separate rules for whole and fractional counts. The long
 * overloads can also read the count as a moment since 1970, through Moment; the float one treats
 * it as a duration and prints kinds without a case as a plain number.
 */
using System.Globalization;

namespace Brookhaul.Core.App;

/// <summary>How the clock writes times (seconds since 1970) and durations (seconds) as text.</summary>
public static class TimeFormat
{
    public enum Kind { HM = 0, HMS = 1, MS = 2, Date = 3, DateTime = 4, Cooltime = 5 }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string ToString(long t, Kind type) => ToString(t, type, false);

    /// <summary>
    /// Only the date kinds use local. MS drops whole hours: 3725 gives "02:05".
    /// </summary>
    public static string ToString(long t, Kind type, bool local) => type switch
    {
        Kind.HM => string.Format(Inv, "{0:00}:{1:00}", t / 3600, t / 60 % 60),
        Kind.HMS => string.Format(Inv, "{0:00}:{1:00}:{2:00}", t / 3600, t / 60 % 60, t % 60),
        Kind.MS => string.Format(Inv, "{0:00}:{1:00}", t / 60 % 60, t % 60),
        Kind.Date => Moment(t, local).ToString("yyyy-MM-dd", Inv),
        Kind.DateTime => Moment(t, local).ToString("yyyy-MM-dd HH:mm:ss", Inv),
        _ => t.ToString(Inv),
    };

    public static string ToString(float t, Kind type)
    {
        // Rounded up, so a remaining 0.2 s still counts as 1; Cooltime truncates t instead.
        long c = (long)Math.Ceiling(t);
        switch (type)
        {
            case Kind.HMS:
                return string.Format(Inv, "{0:00}:{1:00}:{2:00}", c / 3600, c / 60 - c / 3600 * 60, c % 60);
            case Kind.MS:
                return string.Format(Inv, "{0}:{1:00}", c / 60 - c / 3600 * 60, c % 60);
            case Kind.Cooltime:
                long v = (long)t;
                if (v / 3600 > 0) return string.Format(Inv, "{0:00}:{1:00}:{2:00}", v / 3600, v / 60 % 60, v % 60);
                if (v / 60 % 60 > 0) return string.Format(Inv, "{0:00}:{1:00}", v / 60 % 60, v % 60);
                // From 0 up to 60, v % 60 is zero only below one second: 0.5 gives "0.5", 12.6
                // gives "13".
                return t.ToString(v % 60 == 0 ? "N1" : "N0", Inv);
            default:
                return t.ToString(Inv);
        }
    }

    private static DateTime Moment(long t, bool local)
    {
        // Clamped to what DateTime can hold, since AddSeconds throws beyond it.
        var utc = DateTime.UnixEpoch.AddSeconds(Math.Clamp(t, -62135596800L, 253402300799L));
        return local ? utc.ToLocalTime() : utc;
    }
}
