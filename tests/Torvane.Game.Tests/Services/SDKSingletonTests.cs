/*
 * Pins down the rules of SDKSingleton, using AdManager as the example: created on first access,
 * kept across scene loads, and not created again once destroyed. WithTwoScenes gives each test an
 * engine with scene 0 loaded and scene 1 ready to load. The singleton's state belongs to an engine
 * and is reached through StateOf, which the tests use to switch on debugThis or read the quitting
 * flag.
 */
using Torvane.Game.Services;
using Torvane.Game.Services.Ads;
using Torvane.Platform;
using Torvane.Platform.Logging;

namespace Torvane.Game.Tests.Services;

public class SDKSingletonTests
{
    /// <summary>
    /// Each scene makes one named root object, so a test can tell from the names which scene is
    /// loaded.
    /// </summary>
    private static Engine WithTwoScenes()
    {
        var engine = GameTestKit.Engine();
        engine.Scenes.Catalog.Add(0, "First", e => e.CreateObject("FirstRoot"));
        engine.Scenes.Catalog.Add(1, "Second", e => e.CreateObject("SecondRoot"));
        engine.Scenes.LoadNow(0);
        return engine;
    }

    [Fact]
    public void Created_on_demand_once_and_kept_across_scene_loads()
    {
        using var engine = WithTwoScenes();
        var first = AdManager.Instance(engine);
        Assert.NotNull(first);
        Assert.Equal("(singleton) AdManager", first!.Object.Name);

        engine.Scenes.LoadNow(1);
        // FirstRoot being gone proves that the load really cleared the old scene, which gives the
        // manager's survival below its meaning.
        Assert.Null(engine.Find("FirstRoot"));
        Assert.Same(first, AdManager.Instance(engine));
        Assert.False(first.Object.IsDestroyed);
        Assert.Single(engine.FindComponents<AdManager>());
    }

    [Fact]
    public void A_placed_manager_is_used_and_kept_and_two_placed_ones_create_none()
    {
        using var engine = WithTwoScenes();
        var placed = engine.CreateObject("Services").AddComponent<AdManager>();
        Assert.Same(placed, AdManager.Instance(engine));
        Assert.True(placed.Object.SurvivesSceneLoads);

        using var other = WithTwoScenes();
        // Set before the first access, so that the error expected below is logged when Instance
        // finds both managers.
        SDKSingleton<AdManager>.StateOf(other).debugThis = true;
        var a = other.CreateObject("A").AddComponent<AdManager>();
        other.CreateObject("B").AddComponent<AdManager>();
        Assert.Same(a, AdManager.Instance(other));
        // With two managers the accessor returns the first but does not mark it to survive scene
        // loads, unlike the single placed one above.
        Assert.False(a.Object.SurvivesSceneLoads);
        Assert.Equal(2, other.FindComponents<AdManager>().Count);
        Assert.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.",
            other.Lines(LogLevel.Error));
    }

    [Fact]
    public void After_the_manager_is_destroyed_the_accessor_returns_null_for_good()
    {
        using var engine = WithTwoScenes();
        SDKSingleton<AdManager>.StateOf(engine).debugThis = true;
        AdManager.Instance(engine)!.Object.Destroy();
        // A frame passes between the destroy and the next access, so the accessor is asked once
        // the engine has processed the destruction.
        engine.Frame(1f / 60f);

        Assert.Null(AdManager.Instance(engine));
        // Asked twice, because the first null must not reset the state and let the second call
        // create a manager.
        Assert.Null(AdManager.Instance(engine));
        Assert.Empty(engine.FindComponents<AdManager>(includeInactive: true));
        Assert.Contains("[Singleton] Instance 'AdManager' already destroyed on application quit. Won't create again - returning null.",
            engine.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Each_engine_has_its_own_manager()
    {
        using var one = WithTwoScenes();
        using var two = WithTwoScenes();
        var a = AdManager.Instance(one)!;
        a.Object.Destroy();
        one.Frame(1f / 60f);

        var b = AdManager.Instance(two);
        Assert.NotNull(b);
        Assert.Same(two, b!.Engine);
        // Destroying the manager in the first engine sets the quitting state there only; if it
        // were shared, the access above would have returned null.
        Assert.False(SDKSingleton<AdManager>.StateOf(two).applicationIsQuitting);
    }
}
