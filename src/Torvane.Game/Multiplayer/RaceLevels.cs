using Torvane.Game.Core;

namespace Torvane.Game.Multiplayer;

/// <summary>The nine race courses: titles and captions shown by the lobby's level picker.</summary>
public static class RaceLevels
{
    /// <summary>Title and one-line caption of race level <c>k + 1</c>, for k 0..8.</summary>
    public static readonly (string Title, string Caption)[] Courses =
    [
        ("Quay Sprint", "Two lanes along the harbour piers: long straights and wide bends."),
        ("Container Dash", "Through the terminal: a climb, a drop and two tight corners."),
        ("Avenue Run", "Down the city avenue with a hop over the crossing."),
        ("Canyon Rim", "Along the red rim of the canyon; mind the gap."),
        ("Mesa Loop", "Up onto the mesa and down again in sweeping turns."),
        ("Sky Bridges", "From deck to deck high above the clouds."),
        ("Neon Strip", "A night race down the neon strip."),
        ("Gravity Hill", "Steep hills that ask for the brakes and the boost."),
        ("Grand Final", "The longest race: every kind of stretch in one."),
    ];

    /// <summary>True when <paramref name="scene"/> is one of the nine race scenes.</summary>
    public static bool IsRaceScene(string scene)
    {
        for (int k = 1; k <= GameScenes.RaceCount; k++)
        {
            if (scene == GameScenes.RaceName(k)) return true;
        }
        return false;
    }

    /// <summary>The race level (1..9) of <paramref name="scene"/>, or 0.</summary>
    public static int LevelOf(string scene)
    {
        for (int k = 1; k <= GameScenes.RaceCount; k++)
        {
            if (scene == GameScenes.RaceName(k)) return k;
        }
        return 0;
    }
}
