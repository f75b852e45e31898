using Torvane.Game.Level;
using Torvane.Game.Scenes;
using Torvane.Game.Services.Ads;
using Torvane.Platform;
using Torvane.Platform.Device;
using Torvane.Platform.Input;
using Torvane.Platform.Logging;
using static Torvane.Game.Services.Ads.AdUnitConfig;

namespace Torvane.Game.Tests.Level;

/// <summary>Level scenes for the level tests: the real scene builder on a test course, headless.</summary>
internal static class LevelTestKit
{
    /// <summary>
    /// Loads the level scene for level <paramref name="level"/>, mode and bike as the menu hands them
    /// over, with <paramref name="map"/> as its course (null: the level's own map).
    /// </summary>
    public static (Engine Engine, BikeUIController Level) Load(int level, int mode = 0, int bike = 1, string? map = "MapTest1",
        IInputSource? input = null, Action<ProgressStore>? before = null, PlatformKind platform = PlatformKind.Desktop)
    {
        var engine = new Engine(new EngineOptions
        {
            Log = new Log { ToConsole = false, Capture = true },
            InputSource = input,
            PersistPreferences = true,
            Platform = platform,
            DataDirectory = Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N")),
        });
        GameSetup.Register(engine, new GameLaunch());
        var store = ProgressStore.Of(engine);
        store.WriteInt(ProgressKeys.LevelLoad, level);
        store.WriteInt(ProgressKeys.ModeDB, mode);
        store.WriteInt(ProgressKeys.BikeSelDB, bike);
        before?.Invoke(store);
        GameplayScene.UseMap(engine, map);
        engine.Scenes.LoadNow(GameScenes.GameplayIndex);
        return (engine, engine.FindComponent<BikeUIController>()!);
    }

    /// <summary>Loads a level and runs it until its controls are live.</summary>
    public static (Engine Engine, BikeUIController Level) Live(int level, int mode = 0, int bike = 1, string? map = "MapTest1",
        Action<ProgressStore>? before = null)
    {
        var (engine, c) = Load(level, mode, bike, map, before: before);
        engine.Run(1.7);
        Assert.True(c.InitBool);
        return (engine, c);
    }

    public static ProgressStore Store(this Engine engine) => ProgressStore.Of(engine);

    /// <summary>Gives the ad manager a rewarded video that is always ready and grants its reward when shown (or not).</summary>
    public static void RewardedVideo(Engine engine, bool grants = true)
    {
        var ads = AdManager.Instance(engine)!;
        ads.adUnits["test-rewarded"] = new ReadyVideo(ads, grants);
    }

    private sealed class ReadyVideo(AdManager ads, bool grants) : IAdUnit
    {
        public AdUnitConfig Config { get; } = new() { adName = "test-rewarded", adType = AdType.Rewarded };
        public bool IsLoaded => true;
        public bool HasView => false;
        public void LoadAd() { }
        public void ShowAd()
        {
            if (grants) ads.TriggerUserEarnedReward();
        }
        public void MoveView(BannerPosition position) { }
        public void HideView() { }
    }
}
