using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;

namespace Torvane.Samples.Facilities;

/// <summary>Loads a JSON data asset by name into a type; a missing asset is logged and reads as null.</summary>
public static class AssetsSample
{
    /// <summary>The shape of <c>sample-bike.json</c>; public fields and properties are read by name.</summary>
    public sealed class BikeSheet
    {
        public string Name { get; set; } = "";
        public float TopSpeed { get; set; }
        public float[] Gears { get; set; } = [];
        public string Colour { get; set; } = "#ffffff";
    }

    /// <summary>Runs the sample; 0 when the asset was read and the missing one was null.</summary>
    public static int Run(SampleArgs args)
    {
        // Initialise: an engine over the samples' own assets folder.
        using var engine = new Engine(new EngineOptions
        {
            AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "sample-assets"),
        });
        var sheet = engine.Assets.LoadJson<BikeSheet>("sample-bike");
        var missing = engine.Assets.LoadJson<BikeSheet>("no-such-bike"); // logs "Asset 'no-such-bike' was not found."
        if (sheet == null) return 1;
        engine.Log.Info($"{sheet.Name}: top speed {sheet.TopSpeed}, {sheet.Gears.Length - 1} gears.");

        // One bar per gear, as tall as its ratio, in the asset's colour.
        Stage.CameraAndSun(engine, new Vector3(0f, 2f, -7f), new Vector3(0f, 1f, 0f));
        for (int g = 1; g < sheet.Gears.Length; g++)
        {
            float h = sheet.Gears[g];
            Stage.Shape(engine, $"Gear{g}", Mesh.Box(new Vector3(0.6f, h, 0.6f)), Color.FromHex(sheet.Colour),
                new Vector3((g - 3f) * 0.9f, h / 2f, 0f));
        }

        // Loop: update, then draw.
        using var loop = new SampleLoop(engine, args, "assets", headlessFrames: 60);
        while (loop.Running)
        {
            loop.Update();
            loop.Draw();
        }

        // Shut down.
        return missing == null && sheet.Gears.Length == 6 ? 0 : 1;
    }
}
