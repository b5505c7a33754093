using System.Globalization;
using Holdout.Engine.Platform;

/// <summary>
/// The wall clock of the free lootbox: one saved moment ("Day", "Hour", "Minutes", "Seconds": the local day of the
/// month, hour, minute and second) and the time since it, with "now" from the platform's clock only. Saved moments
/// of earlier versions rely on this arithmetic, so its quirks stay:
/// <list type="bullet">
/// <item>The day difference is |day now - saved day| between days of the month: a moment saved on the 31st is
/// 30 days old on the 1st, and one saved a month ago on today's date is 0 days old.</item>
/// <item>With nothing saved (all four keys 0) the elapsed time is 86401 s, just over a day.</item>
/// <item>A clock set back makes the elapsed time negative, so the remaining time grows beyond a day.</item>
/// <item>The remaining-time text works from 86400 - elapsed with integer division toward zero: past the day it
/// goes negative ("-1:00", "0:-30").</item>
/// <item>The delay to the next daily reward counts to 01:00 of the next day, to the minute: at 00:30 it is 24.5 h.</item>
/// </list>
/// </summary>
public static class TimeManager
{
    public const int Day = 86400;

    /// <summary>The elapsed time reported when no moment was ever saved.</summary>
    public const int NothingSaved = 86401;

    /// <summary>The platform's clock; a loop without platform services reads the system clock.</summary>
    public static IClock Clock => PlatformServices.Current?.Clock ?? SystemClock.Instance;

    public static int LastOpenDay
    {
        get => Prefs.GetInt(PrefsKeys.Day);
        set => Prefs.SetInt(PrefsKeys.Day, value);
    }

    public static int LastOpenHour
    {
        get => Prefs.GetInt(PrefsKeys.Hour);
        set => Prefs.SetInt(PrefsKeys.Hour, value);
    }

    public static int LastOpenMinutes
    {
        get => Prefs.GetInt(PrefsKeys.Minutes);
        set => Prefs.SetInt(PrefsKeys.Minutes, value);
    }

    public static int LastOpenSeconds
    {
        get => Prefs.GetInt(PrefsKeys.Seconds);
        set => Prefs.SetInt(PrefsKeys.Seconds, value);
    }

    public static void SaveCurrentTime()
    {
        var now = Clock.Now;
        LastOpenDay = now.Day;
        LastOpenHour = now.Hour;
        LastOpenMinutes = now.Minute;
        LastOpenSeconds = now.Second;
    }

    /// <summary>Seconds since the saved moment (by the arithmetic above, not by the calendar).</summary>
    public static int RemainingTimeInSeconds()
    {
        int day = LastOpenDay, hour = LastOpenHour, minutes = LastOpenMinutes, seconds = LastOpenSeconds;
        if (day == 0 && hour == 0 && minutes == 0 && seconds == 0)
        {
            return NothingSaved;
        }

        var now = Clock.Now;
        return ((now.Hour + (Math.Abs(now.Day - day) * 24) - hour) * 3600) + ((now.Minute - minutes) * 60) + (now.Second - seconds);
    }

    /// <summary>The time left of the day since the saved moment, as "h:mm".</summary>
    public static string RemainingTimeInString()
    {
        var r = Day - RemainingTimeInSeconds();
        var hours = r / 3600;
        var minutes = (r - (hours * 3600)) / 60;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", hours, minutes);
    }

    /// <summary>Seconds from now to 01:00 of the next day, to the minute.</summary>
    public static int CalculateTimeInSecondsUntillNewDaily()
    {
        var now = Clock.Now;
        return 90000 - (now.Hour * 3600) - (now.Minute * 60);
    }
}
