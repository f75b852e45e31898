using Torvane.Platform.Rendering;

namespace Torvane.Game.Level.Props;

/// <summary>
/// Picks the scene's sky when it starts: a random whole number from 0 to 4 chooses
/// <see cref="SkyboxObj1"/> for 0 or 1, and <see cref="SkyboxObj2"/> to <see cref="SkyboxObj4"/> for
/// 2 to 4, so the first sky comes twice as often as each other one. The four default to the
/// engine's presets (clear day, sunset, overcast, night).
/// </summary>
public sealed class RandomSkyScript : GameBehaviour
{
    public Sky? SkyboxObj1 = Sky.ClearDay;
    public Sky? SkyboxObj2 = Sky.Sunset;
    public Sky? SkyboxObj3 = Sky.Overcast;
    public Sky? SkyboxObj4 = Sky.Night;

    /// <summary>The last draw, 0 to 4.</summary>
    public int counter;

    protected override void OnStart()
    {
        counter = Engine.Random.Range(0, 5);
        var sky = counter switch
        {
            0 or 1 => SkyboxObj1,
            2 => SkyboxObj2,
            3 => SkyboxObj3,
            _ => SkyboxObj4,
        };
        if (sky == null)
        {
            Log.Warning($"Random sky on '{Object.Path}' drew {counter}, but SkyboxObj{Math.Max(1, counter)} is not set; the sky stays as it was.");
            return;
        }
        RenderSettings.Of(Engine).Sky = sky;
    }
}
