/*
 * Describes the race courses as chains of track pieces and turns each into a two-player map.
 * RaceCourses.WriteAll drives it: for each race number it calls CourseBook.BuildRace, which runs
 * that race's recipe and validates the course, then RaceMaps.Write, which takes the ordinary map
 * of the course and edits its JSON tree. The race number ties the parts together: it picks the
 * recipe, the title and caption in the game's own race list, the number of distance targets and
 * the file name. CourseException is the one failure that WriteAll turns into a message and a
 * return value.
 */
using System.Text.Json.Nodes;
using Torvane.Game.Content.Maps;

namespace Torvane.Tools.CourseBuilder;

// The nine two-player race courses: wide decks (14 m, room for two bikes side by side), no jumps, two
// or three checkpoints, a finish line. RaceMaps turns them into race maps: every counting trigger is
// there once per player (layers Player1 and Player2), the finish is the race finish, and the distance
// targets "TargetDis" (at the finish), "TargetDis1" and "TargetDis2" (at the first checkpoints, with a
// distance marker each) stand where the race's distance meter needs them.
public static partial class CourseBook
{
    /// <summary>
    /// The range check in BuildRace and the loop in WriteAll both run on this count, so it has to
    /// change together with the Races array.
    /// </summary>
    public const int RaceCount = 9;

    /// <summary>
    /// The position is the race number less one, so the order matters. These are method references:
    /// no course is built until BuildRace calls one.
    /// </summary>
    private static readonly Func<Course>[] Races = [Race1, Race2, Race3, Race4, Race5, Race6, Race7, Race8, Race9];

    /// <summary>Race <paramref name="race"/>'s course (1..9), built and checked (no time-trial share: races have no limit).</summary>
    public static Course BuildRace(int race)
    {
        // Checked before the array is indexed, so that a bad number raises the CourseException
        // callers handle and not an index error.
        if (race is < 1 or > RaceCount) throw new CourseException($"there is no race {race} (1..{RaceCount})");
        var course = Races[race - 1]();
        course.Validate(draft: true);
        return course;
    }

    /// <summary>How many distance targets before the finish race <paramref name="race"/> has (its meter's stages).</summary>
    public static int RaceTargets(int race) => race switch { 2 or 6 => 2, 4 or 5 or 9 => 1, _ => 0 };

    private const double RaceWidth = 14;

    private static Look Day => new("ClearDay", "#c4d8e6", 0.0018, "#6f7c8a", new V(-0.4, -1, 0.5), "#fff3dc", 1.1,
        Deck: "#8a8d90", Trim: "#f2c200", Accent: "#f29a1a", Glow: "#ffd27a");

    private static Look Evening => new("Sunset", "#e0a686", 0.0024, "#8a6a66", new V(0.7, -0.45, 0.4), "#ffc890", 1.0,
        Deck: "#8c8580", Trim: "#f4d03f", Accent: "#ff7a30", Glow: "#ffb060");

    private static Look NightLook => new("Night", "#1a2338", 0.0030, "#3a4258", new V(0.2, -1, 0.3), "#b8c8ff", 0.7,
        Deck: "#4a4d55", Trim: "#ff3fa4", Accent: "#ff3fa4", Glow: "#3fe0ff");

    private static Look HighSky => new("ClearDay", "#c8def2", 0.0014, "#7a8aa0", new V(0.3, -0.9, 0.5), "#fffaf0", 1.2,
        Deck: "#e6ebf0", Trim: "#2e6fe0", Accent: "#2e6fe0", Glow: "#5fd0ff");

    private static Look Desert => new("ClearDay", "#e2c9a6", 0.0022, "#8a7262", new V(0.5, -0.8, 0.3), "#fff0d6", 1.2,
        Deck: "#b08456", Trim: "#e4d2b0", Accent: "#e0602c", Glow: "#ffcf8a");

    /// <summary>
    /// The first argument is 100 + race, so 101 to 109, which is clear of the level numbers 1 to
    /// 20. Deck width and window are the same for each race; only the start height and pace vary.
    /// </summary>
    private static Track RaceTrack(int race, double height, double pace) => new(100 + race, startHeight: height, width: RaceWidth, pace: pace, window: 0.1);

    /// <summary>
    /// Title and caption come from the game's own race list, so the map text follows it. The list
    /// is indexed by race - 1 and needs an entry for each race built here.
    /// </summary>
    private static Course Race(int race, Theme theme, Look look, Track t) =>
        new(race, Game.Multiplayer.RaceLevels.Courses[race - 1].Title, theme, look, t, null, Game.Multiplayer.RaceLevels.Courses[race - 1].Caption);

    /// <summary>
    /// The recipes share one pattern: lay the pieces in riding order, close with Finish, call Done,
    /// then wrap the track with its theme and look. The number given to RaceTrack and to Race must
    /// be the same.
    /// </summary>
    private static Course Race1()
    {
        var t = RaceTrack(1, 8, 22);
        t.Straight(180).Turn(40, 160).Straight(160).Checkpoint()
         .Straight(140).Turn(-50, 150).Straight(180).Checkpoint()
         .Straight(120).Turn(30, 180).Straight(160).Finish();
        t.Done();
        return Race(1, Harbour, Day, t);
    }

    /// <summary>
    /// RaceTargets gives this race two targets before the finish, so its first two checkpoints
    /// carry them; the third has none. Removing checkpoints until fewer than two remain would make
    /// RaceMaps.Write throw.
    /// </summary>
    private static Course Race2()
    {
        var t = RaceTrack(2, 14, 21);
        t.Straight(160).Slope(4, 5, 60).Straight(80).Checkpoint()
         .Straight(100).Turn(60, 120).Straight(120).Slope(-4, 5, 60).Straight(80).Checkpoint()
         .Straight(120).Turn(-45, 140).Straight(140).Checkpoint()
         .Straight(100).Finish();
        t.Done();
        return Race(2, Harbour, Evening, t);
    }

    private static Course Race3()
    {
        var t = RaceTrack(3, 12, 22);
        t.Straight(200).Turn(-35, 170).Straight(140).Checkpoint()
         .Straight(160).Slope(3, 4, 60).Straight(100).Slope(-3, 4, 60).Straight(60).Checkpoint()
         .Straight(120).Turn(45, 150).Straight(180).Finish();
        t.Done();
        return Race(3, City, Evening, t);
    }

    /// <summary>
    /// One distance target, at the first of the two checkpoints. The single slope has no opposite
    /// one later, unlike the slopes of the other races.
    /// </summary>
    private static Course Race4()
    {
        var t = RaceTrack(4, 30, 22);
        t.Straight(160).Turn(50, 140).Straight(140).Checkpoint()
         .Straight(120).Turn(-60, 130).Straight(120).Slope(-5, 5, 60).Straight(80).Checkpoint()
         .Straight(140).Turn(30, 170).Straight(140).Finish();
        t.Done();
        return Race(4, Canyon, Desert, t);
    }

    /// <summary>
    /// The turns of 70 and -70 cancel out, as do the slopes of 6 and -6.
    /// </summary>
    private static Course Race5()
    {
        var t = RaceTrack(5, 40, 22);
        t.Straight(140).Slope(6, 5, 60).Straight(100).Checkpoint()
         .Straight(100).Turn(70, 130).Straight(140).Turn(-70, 130).Straight(100).Checkpoint()
         .Slope(-6, 5, 60).Straight(160).Finish();
        t.Done();
        return Race(5, Canyon, Evening, t);
    }

    /// <summary>
    /// Like race 2 it has two targets before the finish, so at least two checkpoints must stay.
    /// </summary>
    private static Course Race6()
    {
        var t = RaceTrack(6, 120, 23);
        t.Straight(200).Turn(30, 190).Straight(160).Checkpoint()
         .Straight(140).Turn(-40, 170).Straight(160).Checkpoint()
         .Straight(140).Turn(50, 150).Straight(160).Checkpoint()
         .Straight(120).Finish();
        t.Done();
        return Race(6, Sky, HighSky, t);
    }

    private static Course Race7()
    {
        var t = RaceTrack(7, 40, 22);
        t.Straight(180).Turn(-45, 150).Straight(160).Checkpoint()
         .Straight(140).Turn(60, 130).Straight(140).Checkpoint()
         .Straight(120).Turn(-30, 170).Straight(180).Finish();
        t.Done();
        return Race(7, Neon, NightLook, t);
    }

    private static Course Race8()
    {
        var t = RaceTrack(8, 60, 21);
        t.Straight(140).Slope(8, 6, 60).Straight(100).Checkpoint()
         .Slope(-8, 6, 60).Straight(120).Turn(50, 130).Straight(140).Checkpoint()
         .Slope(6, 5, 60).Straight(80).Slope(-6, 5, 60).Straight(140).Finish();
        t.Done();
        return Race(8, Canyon, Day, t);
    }

    /// <summary>
    /// Three checkpoints but a single target before the finish, at the first of them.
    /// </summary>
    private static Course Race9()
    {
        var t = RaceTrack(9, 150, 23);
        t.Straight(200).Turn(40, 170).Straight(160).Checkpoint()
         .Slope(5, 5, 60).Straight(120).Turn(-60, 140).Straight(140).Checkpoint()
         .Slope(-5, 5, 60).Straight(140).Turn(35, 170).Straight(160).Checkpoint()
         .Straight(200).Finish();
        t.Done();
        return Race(9, Sky, Evening, t);
    }
}

/// <summary>Turns a race course into a race map: triggers per player, the race finish, the distance targets.</summary>
public static class RaceMaps
{
    /// <summary>The map asset name of race <paramref name="race"/>.</summary>
    public static string AssetName(int race) => $"MultiplayerRace{race}";

    /// <summary>
    /// Depends on the layout MapWriter.Write produces: the course is the first object, and among
    /// its children is one named "Gates" whose children are the gates. A change to that order or
    /// those names has to be made here too.
    /// </summary>
    public static JsonObject Write(Course course, int race)
    {
        var map = MapWriter.Write(course);
        map["description"] = $"Race {race}, {course.Title} ({course.Theme.Name}): {course.Character} Built by tools/CourseBuilder; change the course there and rebuild.";
        var objects = (JsonArray)map["objects"]!;
        var courseObj = (JsonObject)objects[0]!;
        var gates = ((JsonArray)courseObj["children"]!).OfType<JsonObject>().First(o => (string?)o["name"] == "Gates");
        foreach (var gate in ((JsonArray)gates["children"]!).OfType<JsonObject>())
        {
            var children = (JsonArray)gate["children"]!;
            var trigger = children.OfType<JsonObject>().FirstOrDefault(c => (string?)c["name"] == "Trigger");
            // A gate without a child named "Trigger" counts nothing, so it stays as it is.
            if (trigger == null) continue;
            // Tag and layer are set before the clone, so the second player's copy inherits the
            // race finish tag and only its name and layer need changing.
            if ((string?)trigger["tag"] == MapTags.Complete) trigger["tag"] = MapTags.RaceFinish;
            trigger["layer"] = "Player1";
            // A JSON node can have only one parent, so the second trigger has to be a deep copy;
            // adding the same node again would throw.
            var second = (JsonObject)trigger.DeepClone();
            second["name"] = "Trigger2";
            second["layer"] = "Player2";
            children.Add(second);
        }

        var t = course.Track;
        // Taken without a null test, so the track must have an ending by now.
        var finish = t.Ending!.Value;
        var targets = new JsonArray { Target("TargetDis", finish.Lip) };
        int stages = CourseBook.RaceTargets(race);
        // Tested before the loop indexes the checkpoints, so a recipe with too few of them is
        // reported with its race number.
        if (t.Checkpoints.Count < stages) throw new CourseException($"race {race} needs {stages} checkpoints for its distance targets");
        for (int k = 0; k < stages; k++)
        {
            var (_, at, yaw, width) = t.Checkpoints[k];
            // Only two names exist, so RaceTargets must not go above 2: a third stage would get
            // "TargetDis2" again.
            string name = k == 0 ? "TargetDis1" : "TargetDis2";
            targets.Add(Target(name, at));
            // The marker a little past the target: passing it moves the meter on to the next target.
            var past = at + V.Heading(yaw) * 4;
            // A target stands once for both players, but its marker is doubled, one per player
            // layer. The first checkpoint gives DistanceMarker1P1 and DistanceMarker1P2, at the
            // same place. The box is 1.5 wider than the checkpoint, so 15.5 for one of 14.
            for (int p = 1; p <= 2; p++)
            {
                targets.Add(new JsonObject
                {
                    ["name"] = $"DistanceMarker{k + 1}P{p}",
                    ["tag"] = MapTags.CheckDistance,
                    ["layer"] = p == 1 ? "Player1" : "Player2",
                    ["position"] = Json.Vec(past + V.Up * 2.5),
                    ["rotation"] = Json.Vec(Frame.EulerOfYaw(yaw)),
                    ["collider"] = Json.TriggerBox(new V(width + 1.5, 6, 1.2)),
                });
            }
        }
        objects.Add(new JsonObject { ["name"] = "DistanceTargets", ["children"] = targets });
        return map;
    }

    /// <summary>
    /// Name and tag are the same string, and the point is lifted 0.6 above the given position.
    /// </summary>
    private static JsonObject Target(string tag, V at) => new()
    {
        ["name"] = tag,
        ["tag"] = tag,
        ["position"] = Json.Vec(at + V.Up * 0.6),
    };
}

/// <summary>Writes (or, with check, compares) the nine race maps.</summary>
public static class RaceCourses
{
    /// <summary>Writes or compares every race map; returns 1 when a course cannot be built, else 0 (differences are counted in <paramref name="differ"/>).</summary>
    public static int WriteAll(string outDir, bool check, ref int differ)
    {
        Console.WriteLine("race   theme     length   ride   checkpoints  targets");
        for (int race = 1; race <= CourseBook.RaceCount; race++)
        {
            Course course;
            string text;
            // The whole text is ready before the file is opened, so a failing race leaves its old
            // map alone. It also ends the loop: later races are neither written nor compared.
            try
            {
                course = CourseBook.BuildRace(race);
                text = Json.Write(RaceMaps.Write(course, race));
            }
            catch (CourseException e)
            {
                Console.Error.WriteLine($"course-builder: {e.Message}");
                return 1;
            }
            // The finish is a target too, hence the + 1: race 2 shows 3 and race 1 shows 1.
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{race,4}   {course.Theme.Name,-8} {course.Track.Route.Length,6:0} m {course.PlannedSeconds,4:0} s  {course.Track.Checkpoints.Count,11}  {CourseBook.RaceTargets(race) + 1,7}"));
            string path = Path.Combine(outDir, RaceMaps.AssetName(race) + ".json");
            if (check)
            {
                // As with the levels, a missing file reads as null and so counts as different.
                string? old = File.Exists(path) ? File.ReadAllText(path) : null;
                if (old != text)
                {
                    Console.Error.WriteLine($"course-builder: {path} differs from the course as described");
                    differ++;
                }
            }
            else
            {
                // Replaces an existing map but does not create folders, so outDir must exist.
                File.WriteAllText(path, text);
            }
        }
        // Differences do not change this result; the caller reads them from differ, which keeps
        // what the levels had already added.
        return 0;
    }
}
