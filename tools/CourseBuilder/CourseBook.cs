namespace Torvane.Tools.CourseBuilder;

/// <summary>The twenty courses, each described segment by segment.</summary>
public static partial class CourseBook
{
    public const int Count = 20;

    /// <summary>The repository's assets/maps folder, found upward from the program; null when there is none.</summary>
    public static string? MapsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string maps = Path.Combine(dir.FullName, "assets", "maps");
            if (File.Exists(Path.Combine(dir.FullName, "Torvane.slnx")) && Directory.Exists(maps)) return maps;
        }
        return null;
    }

    /// <summary>Level <paramref name="level"/>'s course, built and checked.</summary>
    public static Course Build(int level, bool draft = false)
    {
        if (level is < 1 or > Count) throw new CourseException($"there is no level {level} (1..{Count})");
        var course = Levels[level - 1]();
        course.Validate(draft);
        return course;
    }
}
