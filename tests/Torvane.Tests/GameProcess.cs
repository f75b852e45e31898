namespace Torvane.Tests;

/// <summary>Starting the game as a process of its own, as a player's launcher would.</summary>
internal static class GameProcess
{
    /// <summary>The dotnet host that runs this test, to run the game's torvane.dll with.</summary>
    public static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>The game's entry assembly beside the tests.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "torvane.dll");
}
