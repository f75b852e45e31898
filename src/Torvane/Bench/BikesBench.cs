using System.Globalization;
using Torvane.Game.Bike.Designs;

namespace Torvane.Bench;

/// <summary>
/// `torvane bench bikes`: every garage bike ridden headless on flat ground, with the figures of
/// <see cref="BikeTrials"/> (−1 for a speed never reached).
/// </summary>
public static class BikesBench
{
    public static IEnumerable<(string, double)> Run()
    {
        var figures = new BikeFigures[BikeRatings.Count];
        Parallel.For(0, figures.Length, i => figures[i] = BikeTrials.Measure(i + 1));
        foreach (var f in figures)
        {
            string p = "bike" + f.Bike.ToString(CultureInfo.InvariantCulture) + "_";
            yield return (p + "t100_s", f.To100Seconds);
            yield return (p + "t220_s", f.To220Seconds);
            yield return (p + "speed3s", f.SpeedAt3);
            yield return (p + "speed10s", f.SpeedAt10);
            yield return (p + "top", f.TopSpeed);
            yield return (p + "brake100_m", f.Brake100Metres);
            yield return (p + "boost_gain", f.BoostGain);
            yield return (p + "turn60_m", f.Turn60Metres);
            yield return (p + "turn60_upright", f.Turn60Upright ? 1 : 0);
            yield return (p + "tap_deg", f.TapDegrees);
            yield return (p + "climb12_speed", f.ClimbSpeed);
        }
    }
}
