using System.Globalization;

namespace Template.Scripts.Utils;

/// <summary>Money and duration texts in fixed English formats.</summary>
public static class StringUtils
{
    /// <summary>
    /// The en-US number format, pinned here so the texts do not change with the culture data a machine has
    /// installed: "$" before the number, "-$n" for negatives, "," between thousands, "." before decimals.
    /// </summary>
    public static readonly NumberFormatInfo EnUs = CreateEnUs();

    private static readonly (double Threshold, string Format)[] LargeFormats =
    [
        (1e35, "$0,,,,,,,,,,,,.0W"),
        (1e32, "$0,,,,,,,,,,,.0E"),
        (1e29, "$0,,,,,,,,,,.0Y"),
        (1e26, "$0,,,,,,,,,.0Z"),
        (1e23, "$0,,,,,,,,.0L"),
        (1e20, "$0,,,,,,,.0A"),
        (1e17, "$0,,,,,,.0P"),
        (1e14, "$0,,,,,.0Q"),
        (1e11, "$0,,,,.0T"),
        (1e9, "$0,,,.0B"),
    ];

    /// <summary>"$" + n below 1000 in size; then thousands as "$12,3K", millions as "$12,3M", beyond as "$2.0B".</summary>
    public static string ToKMB(int num)
    {
        var size = Math.Abs((long)num);
        if (size < 1000)
        {
            return "$" + num.ToString(EnUs);
        }

        if (size <= 999_999)
        {
            return Cut(num.ToString("C0", EnUs), 2) + "K";
        }

        if (size <= 999_999_999)
        {
            return Cut(num.ToString("C0", EnUs), 6) + "M";
        }

        return num.ToString("$0,,,.0B", EnUs);
    }

    /// <summary>As the integer form up to millions (the plain range floors the number); beyond 1e9 scaled formats up to "W".</summary>
    public static string ToKMB(float num)
    {
        var size = Math.Abs((double)num);
        foreach (var (threshold, format) in LargeFormats)
        {
            if (size > threshold)
            {
                return num.ToString(format, EnUs);
            }
        }

        if (size > 999_999)
        {
            return Cut(num.ToString("C0", EnUs), 6) + "M";
        }

        if (size > 999)
        {
            return Cut(num.ToString("C0", EnUs), 2) + "K";
        }

        return "$" + MathF.Floor(num).ToString(EnUs);
    }

    /// <summary>"hh:mm" of the duration (hours within the day).</summary>
    public static string ToDateFromSecondsOneLine(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format(EnUs, "{0:00}:{1:00}", t.Hours, t.Minutes);
    }

    public static string ToDateHourMinutes_Format1(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format(EnUs, "{0:00}H:{1:00}m", t.Hours, t.Minutes);
    }

    /// <summary>"1 minute" for a duration above 0 and under a minute; otherwise the total minutes, "2 minutes", "1.5 minutes".</summary>
    public static string ToDateMinutes_Format1(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        if (t.TotalSeconds > 0 && t.TotalMinutes < 1)
        {
            return "1 minute";
        }

        return string.Format(EnUs, "{0} minutes", t.TotalMinutes);
    }

    public static string ToDateFromSecondsOneLineWithSeconds(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format(EnUs, "{0:00}:{1:00}:{2:00}", t.Hours, t.Minutes, t.Seconds);
    }

    public static string ToDateFromSecondsTwoLines(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format(EnUs, "{0:00} Hours \n {1:00} Minutes", t.Hours, t.Minutes);
    }

    private static string Cut(string text, int count) => text[..^count];

    private static NumberFormatInfo CreateEnUs()
    {
        var f = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        f.CurrencySymbol = "$";
        f.CurrencyPositivePattern = 0;
        f.CurrencyNegativePattern = 1;
        f.CurrencyGroupSeparator = ",";
        f.CurrencyDecimalSeparator = ".";
        f.NumberGroupSeparator = ",";
        f.NumberDecimalSeparator = ".";
        f.NegativeSign = "-";
        return NumberFormatInfo.ReadOnly(f);
    }
}
