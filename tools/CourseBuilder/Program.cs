/*
 * Parses the options, then builds each chosen level, prints its table row and either writes its
 * JSON or compares it with the file on disk. A run without --level goes on to the race maps
 * through RaceCourses.WriteAll, which adds to the same count of differences. The exit code is 0
 * for success, 1 for a course that cannot be built or a map that differs, and 2 for bad options or
 * no output folder. With --jump it plans a single jump and touches no maps.
 */
using System.Globalization;

namespace Torvane.Tools.CourseBuilder;

/// <summary>
/// course-builder: builds the twenty level maps from their descriptions in <see cref="CourseBook"/>.
/// <c>course-builder</c> writes assets/maps/MapLevel1.json ... MapLevel20.json and prints a table of
/// the courses; <c>--check</c> only compares them with the files; <c>--level N</c> builds one;
/// <c>--out DIR</c> writes elsewhere.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool check = false, draft = false, jumps = false;
        string? outDir = null;
        var levels = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check":
                    check = true;
                    break;
                case "--draft":
                    draft = true;
                    break;
                case "--jumps":
                    jumps = true;
                    break;
                // Returns at once, so options before it have no effect and anything after its four
                // numbers is not read. With fewer than four arguments left the guard fails and the
                // default case reports the option.
                case "--jump" when i + 4 < args.Length:
                    return JumpTable(args[(i + 1)..(i + 5)]);
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                // NumberStyles.None accepts digits only, so "-3" or "+3" fails the guard and ends
                // in the default case, as do 0 and numbers above Count. A level given twice is
                // built twice.
                case "--level" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= CourseBook.Count:
                    levels.Add(n);
                    i++;
                    break;
                case "--help" or "-h":
                    Console.WriteLine("usage: course-builder [--check] [--draft] [--jumps] [--level N]... [--out DIR] | --jump KICK GAP LAND BELOW");
                    return 0;
                default:
                    Console.Error.WriteLine($"course-builder: unknown or incomplete option '{args[i]}'");
                    Console.Error.WriteLine("usage: course-builder [--check] [--level N]... [--out DIR]");
                    return 2;
            }
        }
        // Has to be read before the next line fills the empty list; after that a full run looks
        // the same as one that names every level.
        bool races = levels.Count == 0;
        if (levels.Count == 0) levels.AddRange(Enumerable.Range(1, CourseBook.Count));
        outDir ??= CourseBook.MapsFolder();
        if (outDir == null)
        {
            Console.Error.WriteLine("course-builder: no assets/maps folder found above the program; give --out DIR");
            return 2;
        }

        int differ = 0;
        Console.WriteLine("level  theme     length   ride   limit  share  checkpoints  jumps  ending     slots");
        foreach (int level in levels)
        {
            Course course;
            string text;
            // Building and serialising both finish before the file is touched, so a failing course
            // leaves its old map as it was. Maps of levels earlier in the list are already written
            // by then.
            try
            {
                course = CourseBook.Build(level, draft);
                text = course.Json();
            }
            catch (CourseException e)
            {
                Console.Error.WriteLine($"course-builder: {e.Message}");
                return 1;
            }
            string path = Path.Combine(outDir, $"MapLevel{level}.json");
            double ride = course.PlannedSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,5}  {course.Theme.Name,-8} {course.Track.Route.Length,6:0} m {ride,4:0} s {course.TrialLimit,5:0} s  {ride / course.TrialLimit,5:P0}  {course.Track.Checkpoints.Count,11}  {course.Track.Jumps.Count,5}  {(course.Skydive != null ? "skydive" : "finish"),-9}  {course.Track.Slots.Count,5}"));
            if (jumps)
            {
                foreach (var j in course.Track.Jumps)
                {
                    var p = j.Plan;
                    // The window is how far below the planned speed the jump still works, as a
                    // share of it: VMin 27 and VPlan 30 give 1 - 27/30, or 10 %.
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"       {j.Name,-14} gap {p.Gap,4:0} m  kick {p.Theta,2:0}°  land {p.Phi,2:0}°  speed {p.VMin,4:0.0} / {p.VPlan,4:0.0} / {p.VMax,4:0.0} m/s  window -{1 - p.VMin / p.VPlan,4:P1}  into the slope {p.ImpactPlan:0.0} m/s"));
                }
            }
            if (check)
            {
                // A missing file gives null, which never equals the text, so it counts as a
                // difference. The comparison is exact: a changed line ending is enough to fail it.
                string? old = File.Exists(path) ? File.ReadAllText(path) : null;
                if (old != text)
                {
                    Console.Error.WriteLine($"course-builder: {path} differs from the course as described");
                    differ++;
                }
            }
            else
            {
                File.WriteAllText(path, text);
            }
        }
        if (races)
        {
            // A build failure among the races is passed on as the exit code, ahead of the count of
            // differences.
            int failed = RaceCourses.WriteAll(outDir, check, ref differ);
            if (failed != 0) return failed;
        }
        return differ == 0 ? 0 : 1;
    }

    /// <summary>Prints the plan of one jump (kick°, gap m, landing°, share below), to design with.</summary>
    private static int JumpTable(string[] a)
    {
        var n = a.Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        try
        {
            // The fourth number goes in twice, as it stands and through Track.Above, so the user
            // gives only the share below and the one above follows from it.
            var p = Ballistics.Plan(n[0], n[1], n[2], n[3], Track.Above(n[3]), "jump");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"speed {p.VMin:0.0} / {p.VPlan:0.0} / {p.VMax:0.0} m/s, edge {p.Rise:+0.00;-0.00} m, touch {p.TouchPlan:0.0} m (to {p.TouchMax:0.0}), into the slope {p.ImpactMin:0.0} / {p.ImpactPlan:0.0} / {p.ImpactMax:0.0} m/s"));
            return 0;
        }
        catch (CourseException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
