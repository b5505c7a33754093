using System.Globalization;
using Holdout.Engine.Core;

namespace Template.Scripts.Utils;

/// <summary>A formatting service on the system object.</summary>
public sealed class OtherUtils : Component
{
    /// <summary>"mm:ss" with at least two digits each: 125 gives 02:05, 6000 gives 100:00.</summary>
    public string ConvertSecondsInMinutes(int secs) =>
        string.Create(CultureInfo.InvariantCulture, $"{secs / 60:00}:{secs % 60:00}");
}
