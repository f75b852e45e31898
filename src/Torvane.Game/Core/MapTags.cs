namespace Torvane.Game.Core;

/// <summary>The tags the game reads from the objects of a level map.</summary>
public static class MapTags
{
    /// <summary>Checkpoint trigger: counts once, then hides itself.</summary>
    public const string Checkpoint = "checkpoint";

    /// <summary>End of the track where the skydive starts.</summary>
    public const string FinishCol = "FinishCol";

    /// <summary>Fall zone under the course: the bike returns to its checkpoint.</summary>
    public const string BikeFall = "BikeFall";

    /// <summary>
    /// Name start of a fall zone whose top lies at the water: a bike that falls into it splashes and is
    /// put back at its checkpoint a moment later.
    /// </summary>
    public const string WaterFallPrefix = "WaterFall";

    /// <summary>Finish of a course without skydive, and the landing zone of one with it.</summary>
    public const string Complete = "complete";

    /// <summary>Where a skydive fails (around the landing zone).</summary>
    public const string Failed = "failed";

    /// <summary>Ramp jump sequence: arming point and the three start points.</summary>
    public const string RampStart = "rampstart";
    public const string CanStart = "CanStart";
    public const string Junction = "Junction";
    public const string Point3 = "point3";

    /// <summary>Race scenes only: distance markers and the race finish (on the players' layers).</summary>
    public const string CheckDistance = "checkdis";
    public const string RaceFinish = "RaceFinish";

    /// <summary>The single-player bike's root, the rider's pelvis, the race players.</summary>
    public const string Player = "Player";
    public const string Pelvis = "pelvis";
    public const string Player1 = "P1";
    public const string Player2 = "P2";

    /// <summary>The ground surface the bikes' surface effects know by default.</summary>
    public const string Street = "street";
}
