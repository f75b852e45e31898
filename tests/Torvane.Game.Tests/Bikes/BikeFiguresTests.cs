/*
 * Compares the riding figures of all the bikes with their garage ratings and with each other. The
 * fixture measures every bike once, before the first test, and xUnit hands the same results to
 * each test, because the trials are too long to repeat. Bike n sits at index n − 1, and the tests
 * only read the list, so their order does not matter. A negative time means that the bike never
 * reached that speed.
 */
using Torvane.Game.Bike.Designs;

namespace Torvane.Game.Tests.Bikes;

/// <summary>The eleven bikes ridden on the keyboard on flat ground, by the same trials `bench bikes` prints.</summary>
public sealed class BikeFiguresFixture
{
    public BikeFiguresFixture()
    {
        var figures = new BikeFigures[BikeRatings.Count];
        // Each pass writes only its own slot, so no lock is needed, and Parallel.For returns once
        // every slot is filled. Measure must therefore stay free of state shared between bikes.
        Parallel.For(0, figures.Length, i => figures[i] = BikeTrials.Measure(i + 1));
        Figures = figures;
    }

    public IReadOnlyList<BikeFigures> Figures { get; }
}

public class BikeFiguresTests(BikeFiguresFixture fixture) : IClassFixture<BikeFiguresFixture>
{
    private readonly IReadOnlyList<BikeFigures> _f = fixture.Figures;

    private static float PowerOf(BikeFigures f) => BikeRatings.Of(f.Bike).Power;

    [Fact]
    public void More_power_means_quicker_to_100_and_a_higher_top_speed()
    {
        foreach (var a in _f)
        {
            // Takes only strictly stronger bikes, so bikes with equal power are not held to an
            // order.
            foreach (var b in _f.Where(b => PowerOf(b) > PowerOf(a)))
            {
                // A weaker bike that never got to 100 counts as infinitely slow. The stronger one
                // must still reach it, and gets 0.05 s of tolerance.
                double ta = a.To100Seconds < 0 ? double.MaxValue : a.To100Seconds;
                Assert.True(b.To100Seconds > 0 && b.To100Seconds <= ta + 0.05, $"bike {b.Bike} to 100 in {b.To100Seconds} s, bike {a.Bike} in {a.To100Seconds} s");
                Assert.True(b.TopSpeed >= a.TopSpeed - 0.5, $"bike {b.Bike} tops {b.TopSpeed}, bike {a.Bike} {a.TopSpeed}");
            }
        }
    }

    [Fact]
    public void The_learner_is_gentle_and_the_top_bikes_are_far_quicker_and_faster()
    {
        var learner = _f[0];
        // The last entry, which is bike 11.
        var hyper = _f[^1];
        Assert.InRange(learner.TopSpeed, 90, 110);
        Assert.True(learner.To100Seconds < 0 || learner.To100Seconds >= 8, $"learner to 100 in {learner.To100Seconds} s");
        Assert.True(hyper.To100Seconds * 2 <= learner.To100Seconds, $"hyper-sport {hyper.To100Seconds} s against the learner's {learner.To100Seconds} s");
        Assert.True(_f.Max(f => f.TopSpeed) - _f.Min(f => f.TopSpeed) >= 100, "top speeds spread over 100");
        // Superbike, sport bike and hyper-sport: 100 in under 3 s, the forward limit within about 12 s.
        foreach (var n in new[] { 6, 9, 11 })
        {
            var f = _f[n - 1];
            // Bounded on both sides: the bike must reach the forward limit and must not run past
            // it.
            Assert.InRange(f.TopSpeed, BikeTuning.TopLimit - 0.5, BikeTuning.TopLimit + 0.5);
            // The lower bound also turns away the negative time of a bike that never reached the
            // speed.
            Assert.True(f.To100Seconds is > 0 and < 3, $"bike {n} to 100 in {f.To100Seconds} s");
            Assert.True(f.To220Seconds is > 0 and <= 12.5, $"bike {n} to {BikeTuning.TopLimit} in {f.To220Seconds} s");
        }
    }

    [Fact]
    public void Every_bike_feels_its_boost_holds_a_full_steer_circle_and_shrugs_off_a_short_tap()
    {
        foreach (var f in _f)
        {
            Assert.True(f.BoostGain >= 10, $"bike {f.Bike} gains {f.BoostGain} by boosting");
            Assert.True(f.Turn60Upright, $"bike {f.Bike} fell in the circle");
            Assert.True(double.IsFinite(f.Turn60Metres) && f.Turn60Metres > 0, $"bike {f.Bike} circle {f.Turn60Metres}");
            // A short tap has to turn the bike a little, so a steering that ignores it fails just
            // as a twitchy one does.
            Assert.InRange(f.TapDegrees, 0.1, 5);
            Assert.True(f.ClimbSpeed > 40, $"bike {f.Bike} climbs the {BikeTrials.ClimbGrade}° grade at only {f.ClimbSpeed}");
            Assert.True(f.Brake100Metres is > 10 and < 120, $"bike {f.Bike} brakes in {f.Brake100Metres} m");
        }
    }

    [Fact]
    public void Better_brakes_stop_shorter()
    {
        foreach (var a in _f)
        {
            // Strictly better brakes only, and with no tolerance: each step up in the rating must
            // shorten the stop.
            foreach (var b in _f.Where(b => BikeRatings.Of(b.Bike).Braking > BikeRatings.Of(a.Bike).Braking))
            {
                Assert.True(b.Brake100Metres < a.Brake100Metres, $"bike {b.Bike} stops from 100 in {b.Brake100Metres} m, bike {a.Bike} in {a.Brake100Metres} m");
            }
        }
    }

    [Fact]
    public void Each_kind_rides_as_it_should()
    {
        // Streetfighter and supermoto hold the two tightest circles at 60.
        var tightest = _f.OrderBy(f => f.Turn60Metres).Take(2).Select(f => f.Bike).Order();
        Assert.Equal([5, 8], tightest);
        // Cruiser and police bike pull off the line harder than their power puts them: after 3 s they are
        // faster than the line between the bikes either side of them in the table.
        foreach (var n in new[] { 3, 7 })
        {
            // For bike 3 these are the entries at index 1, 2 and 3, that is bikes 2, 3 and 4.
            var (below, at, above) = (_f[n - 2], _f[n - 1], _f[n]);
            // The bike's place between its neighbours by power. With powers 50, 60 and 90, t is
            // 0.25, and neighbours at 40 and 60 after 3 s give a line of 45, so the bike must pass
            // 46. The neighbours need different powers, or this divides by zero.
            float t = (PowerOf(at) - PowerOf(below)) / (PowerOf(above) - PowerOf(below));
            double line = below.SpeedAt3 + (above.SpeedAt3 - below.SpeedAt3) * t;
            Assert.True(at.SpeedAt3 > line + 1, $"bike {n} at {at.SpeedAt3} after 3 s, its neighbours' line {line:0.0}");
        }
    }
}
