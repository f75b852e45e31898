using System.Globalization;
using System.Text.RegularExpressions;

namespace Torvane.Tests;

/// <summary>Reading the game's log lines about a level run.</summary>
internal static class LevelLog
{
    /// <summary>Game seconds into the level of a log line that ends with "(T s into the level)".</summary>
    public static double Seconds(string line)
    {
        var m = Regex.Match(line, @"\((\d+\.\d+) s into the level\)$");
        Assert.True(m.Success, "no level time in: " + line);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
