using Torvane.Platform.Assets;

namespace Torvane.Tests;

/// <summary>Copies of the game's assets in which test courses stand in for level maps (run the game with TORVANE_ASSETS set to one).</summary>
internal static class CourseAssets
{
    private static string Temp()
    {
        string d = Path.Combine(Path.GetTempPath(), "torvane-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>A copy of the game's assets where the given test courses are the maps of levels 1, 2, ...</summary>
    public static string Levels(params string[] levelMaps)
    {
        // The game's own assets, whatever another test has TORVANE_ASSETS pointing at meanwhile.
        string source = AssetLibrary.FindDefaultRoot(useEnvironment: false);
        string target = Temp();
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(source, file);
            if (relative.StartsWith("maps", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(target, relative))!);
            File.Copy(file, Path.Combine(target, relative));
        }
        Directory.CreateDirectory(Path.Combine(target, "maps"));
        for (int i = 0; i < levelMaps.Length; i++)
            File.Copy(Path.Combine(source, "maps", levelMaps[i] + ".json"), Path.Combine(target, "maps", $"MapLevel{i + 1}.json"));
        return target;
    }

    /// <summary>A copy of the game's assets where <paramref name="map"/> is the map of level <paramref name="level"/> (and the other levels have none).</summary>
    public static string At(int level, string map)
    {
        string target = Levels();
        File.Copy(Path.Combine(AssetLibrary.FindDefaultRoot(useEnvironment: false), "maps", map + ".json"), Path.Combine(target, "maps", $"MapLevel{level}.json"));
        return target;
    }
}
