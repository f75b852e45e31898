using System.Globalization;

namespace Torvane.Game.Content.Maps;

/// <summary>
/// Checks that a placed map is a course the level can ride: spawn points "Point1".. without gaps and
/// one more than there are checkpoints, a fall zone, an ending (a finish, or a launch with a landing
/// zone and failure zones), and a <see cref="CourseLayout"/> that lists the checkpoints in order.
/// </summary>
public static class CourseCheck
{
    /// <summary>Everything wrong with the course, in plain words; empty when it is rideable.</summary>
    public static List<string> Problems(LevelMap map)
    {
        var problems = new List<string>();
        var objects = map.Objects().ToList();

        int spawnCount = 0;
        while (objects.Any(o => o.Name == SpawnName(spawnCount + 1))) spawnCount++;
        if (spawnCount == 0) problems.Add("there is no spawn point \"Point1\"");
        var stray = objects.Where(o => o.Name.StartsWith("Point", StringComparison.Ordinal)
                                       && int.TryParse(o.Name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > spawnCount + 1)
            .Select(o => o.Name).Distinct().ToList();
        if (stray.Count > 0) problems.Add($"spawn points skip \"{SpawnName(spawnCount + 1)}\" but {string.Join(", ", stray)} exist");

        var checkpoints = objects.Where(o => o.Tag == MapTags.Checkpoint).ToList();
        if (spawnCount < checkpoints.Count + 1)
        {
            problems.Add($"{checkpoints.Count} checkpoints need {checkpoints.Count + 1} spawn points, there are {spawnCount}");
        }

        if (!objects.Any(o => o.Tag == MapTags.BikeFall)) problems.Add("there is no fall zone tagged \"BikeFall\"");

        bool finish = objects.Any(o => o.Tag == MapTags.Complete);
        bool launch = objects.Any(o => o.Tag == MapTags.FinishCol);
        if (!finish) problems.Add(launch ? "the skydive has no landing zone tagged \"complete\"" : "there is no finish tagged \"complete\"");
        if (launch && !objects.Any(o => o.Tag == MapTags.Failed)) problems.Add("the skydive has no zones tagged \"failed\" around the landing zone");

        var layouts = objects.SelectMany(o => o.Components.OfType<CourseLayout>()).ToList();
        if (layouts.Count != 1)
        {
            problems.Add(layouts.Count == 0 ? "there is no CourseLayout" : $"there are {layouts.Count} CourseLayout components");
        }
        else
        {
            var layout = layouts[0];
            var listed = layout.Checkpoints.Where(c => c != null).ToList();
            if (listed.Count != layout.Checkpoints.Length || listed.Any(c => c.Tag != MapTags.Checkpoint))
            {
                problems.Add("CourseLayout.Checkpoints lists objects that are not checkpoint triggers");
            }
            if (listed.Distinct().Count() != checkpoints.Count || checkpoints.Any(c => !listed.Contains(c)))
            {
                problems.Add($"CourseLayout.Checkpoints lists {listed.Count} checkpoints, the course has {checkpoints.Count}");
            }
            if (layout.Finish == null || (layout.Finish.Tag != MapTags.Complete && layout.Finish.Tag != MapTags.FinishCol))
            {
                problems.Add("CourseLayout.Finish is not the trigger tagged \"complete\" or \"FinishCol\"");
            }
        }
        return problems;
    }

    private static string SpawnName(int n) => "Point" + n.ToString(CultureInfo.InvariantCulture);
}
