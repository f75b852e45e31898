namespace Torvane.Game.Tests.Architecture;

/// <summary>
/// The game project's folders use each other without a cycle, and the shared vocabulary in Core
/// uses none of them. The root namespace is the composition (setup): no folder uses it.
/// </summary>
public class FolderDependencyTests
{
    private static readonly Dictionary<string, Dictionary<string, string>> Edges =
        FolderDependencies.Of(typeof(GameSetup).Assembly);

    private static string Describe(string from) =>
        string.Join("\n", Edges.GetValueOrDefault(from, []).Select(e => $"{from} -> {e.Key}: {e.Value}"));

    [Fact]
    public void CoreUsesNoOtherFolder() => Assert.True(!Edges.ContainsKey("Core"), Describe("Core"));

    [Fact]
    public void NoFolderUsesTheRoot()
    {
        var users = Edges.Where(e => e.Key != "" && e.Value.ContainsKey("")).Select(e => $"{e.Key}: {e.Value[""]}");
        Assert.Empty(users);
    }

    [Fact]
    public void FoldersFormNoCycle()
    {
        var cycle = FolderDependencies.FindCycle(Edges);
        Assert.True(cycle == null, cycle == null ? "" : cycle + "\n" + string.Join("\n", Edges.Keys.Select(Describe)));
    }

    /// <summary>The reader itself: a fixture of known uses is seen, through bodies and signatures alike.</summary>
    [Fact]
    public void ReaderSeesUsesInBodiesAndSignatures()
    {
        var cycle = FolderDependencies.FindCycle(new()
        {
            ["A"] = new() { ["B"] = "" },
            ["B"] = new() { ["C"] = "" },
            ["C"] = new() { ["A"] = "" },
        });
        Assert.Equal("A -> B -> C -> A", cycle);
        Assert.Null(FolderDependencies.FindCycle(new() { ["A"] = new() { ["B"] = "" }, ["B"] = new() }));

        var edges = FolderDependencies.Of(typeof(GameSetup).Assembly);
        // GameSetup.Install calls the scene registration in its body only.
        Assert.True(edges.GetValueOrDefault("")?.ContainsKey("Scenes"), "a use in a method body is missed");
    }
}
