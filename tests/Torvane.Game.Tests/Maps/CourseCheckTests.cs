/*
 * Builds small courses from JSON and compares the problems CourseCheck.Problems returns with an
 * exact, ordered list. Each case gives the map's objects as text and the expected messages joined
 * by '|', and the word LAYOUT in the objects stands for one shared CourseLayout entry.
 */
using Torvane.Game.Content.Maps;

namespace Torvane.Game.Tests.Maps;

public class CourseCheckTests
{
    /// <summary>
    /// It lists one checkpoint, so a course with only C1 agrees with it, while one with C1 and C2
    /// gives "lists 1 checkpoints, the course has 2".
    /// </summary>
    private const string Layout = """{ "name": "Layout", "components": [ { "type": "CourseLayout", "fields": { "Checkpoints": ["C1"], "Finish": "End" } } ] }""";

    [Theory]
    [InlineData("""{ "name": "Point1" }, { "name": "Point2" }, { "name": "C1", "tag": "checkpoint" }, { "name": "Fall", "tag": "BikeFall" }, { "name": "End", "tag": "complete" }, LAYOUT""", "")]
    [InlineData("""{ "name": "Point1" }, { "name": "Point3" }, { "name": "C1", "tag": "checkpoint" }, { "name": "Fall", "tag": "BikeFall" }, { "name": "End", "tag": "complete" }, LAYOUT""",
        "spawn points skip \"Point2\" but Point3 exist|1 checkpoints need 2 spawn points, there are 1")]
    [InlineData("""{ "name": "Point1" }, { "name": "Point2" }, { "name": "C1", "tag": "checkpoint" }, { "name": "End", "tag": "FinishCol" }, LAYOUT""",
        "there is no fall zone tagged \"BikeFall\"|the skydive has no landing zone tagged \"complete\"|the skydive has no zones tagged \"failed\" around the landing zone")]
    [InlineData("""{ "name": "Point1" }, { "name": "Point2" }, { "name": "C1", "tag": "checkpoint" }, { "name": "C2", "tag": "checkpoint" }, { "name": "Fall", "tag": "BikeFall" }, { "name": "End", "tag": "complete" }, LAYOUT""",
        "2 checkpoints need 3 spawn points, there are 2|CourseLayout.Checkpoints lists 1 checkpoints, the course has 2")]
    [InlineData("""{ "name": "Point1" }, { "name": "Fall", "tag": "BikeFall" }, { "name": "End", "tag": "complete" }""", "there is no CourseLayout")]
    public void Course_requirements(string objects, string problems)
    {
        using var engine = GameTestKit.Engine();
        var map = new LevelMapLoader(engine).LoadJson("{ \"objects\": [" + objects.Replace("LAYOUT", Layout) + "] }", "Course")!;
        // Splitting an empty string gives one empty entry, not none, so a course without problems
        // is mapped to an empty list.
        Assert.Equal(problems.Length == 0 ? [] : problems.Split('|'), CourseCheck.Problems(map));
    }
}
