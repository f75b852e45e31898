using Torvane.Platform.Device;

namespace Torvane.Game.Tests.Autopilot;

/// <summary>
/// Every course ridden by the autopilot with ten seeds (each seed makes the rider open the throttle at
/// another moment, so the moving props meet him at other moments of their swing): on the top bike in
/// Free and in Time-trial (with a fifth of the limit left), and in Free on the bike the upgrade hint
/// leaves alone. The levels are split over classes so they ride in parallel.
/// </summary>
public static class SeededCourseRides
{
    public const int Seeds = 10;

    /// <summary>The rows of levels <paramref name="first"/>..<paramref name="last"/>: seeds 2..11 (seed 1 is the course rides' own).</summary>
    public static IEnumerable<object?[]> Rows(int first, int last)
    {
        foreach (var row in AutopilotRideTests.CoursesOrStandIn(first, last))
        {
            for (int seed = 2; seed < 2 + Seeds; seed++) yield return [.. row, seed];
        }
    }
}

public class SeededRidesLevels1And2
{
    [Theory]
    [MemberData(nameof(SeededCourseRides.Rows), 1, 2, MemberType = typeof(SeededCourseRides))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform, int seed) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform, seed);
}

public class SeededRidesLevels3And4
{
    [Theory]
    [MemberData(nameof(SeededCourseRides.Rows), 3, 4, MemberType = typeof(SeededCourseRides))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform, int seed) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform, seed);
}

public class SeededRidesLevels5And6
{
    [Theory]
    [MemberData(nameof(SeededCourseRides.Rows), 5, 6, MemberType = typeof(SeededCourseRides))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform, int seed) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform, seed);
}

public class SeededRidesLevels7And8
{
    [Theory]
    [MemberData(nameof(SeededCourseRides.Rows), 7, 8, MemberType = typeof(SeededCourseRides))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform, int seed) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform, seed);
}

public class SeededRidesLevels9And10
{
    [Theory]
    [MemberData(nameof(SeededCourseRides.Rows), 9, 10, MemberType = typeof(SeededCourseRides))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform, int seed) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform, seed);
}

public class SeededRidesLevels11And12
{
    [Theory]
    [MemberData(nameof(SeededCourseRides.Rows), 11, 12, MemberType = typeof(SeededCourseRides))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform, int seed) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform, seed);
}

public class SeededRidesLevels13And14
{
    [Theory]
    [MemberData(nameof(SeededCourseRides.Rows), 13, 14, MemberType = typeof(SeededCourseRides))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform, int seed) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform, seed);
}

public class SeededRidesLevels15And16
{
    [Theory]
    [MemberData(nameof(SeededCourseRides.Rows), 15, 16, MemberType = typeof(SeededCourseRides))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform, int seed) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform, seed);
}

public class SeededRidesLevels17And18
{
    [Theory]
    [MemberData(nameof(SeededCourseRides.Rows), 17, 18, MemberType = typeof(SeededCourseRides))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform, int seed) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform, seed);
}

public class SeededRidesLevels19And20
{
    [Theory]
    [MemberData(nameof(SeededCourseRides.Rows), 19, 20, MemberType = typeof(SeededCourseRides))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform, int seed) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform, seed);
}
