using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;

namespace Torvane.Samples.Facilities;

/// <summary>
/// The preference store: integers and strings by key, read from memory, written to
/// <c>prefs.json</c> in the data folder by <c>Flush</c> (and when the engine is disposed). A second
/// engine over the same folder reads back what the first one saved.
/// </summary>
public static class PreferencesSample
{
    /// <summary>Runs the sample; 0 when the second engine read the saved values.</summary>
    public static int Run(SampleArgs args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "torvane-prefs-sample-" + Environment.ProcessId);
        int launches, best;
        try
        {
            // Initialise: an engine whose data folder we choose, so a second one can find the file.
            using (var engine = new Engine(new EngineOptions { DataDirectory = folder }))
            {
                launches = engine.Prefs.GetInt("Launches") + 1;    // a missing key reads as 0
                engine.Prefs.SetInt("Launches", launches);
                engine.Prefs.SetString("Rider", "Sam");
                Stage.CameraAndSun(engine, new Vector3(0f, 2f, -6f), Vector3.Zero);
                var bar = Stage.Shape(engine, "Score", Mesh.Box(Vector3.One), Color.FromHex("#52b788"), Vector3.Zero);

                // Loop: update, then draw. The bar grows with a score that is kept in the store.
                using var loop = new SampleLoop(engine, args, "preferences", headlessFrames: 120);
                while (loop.Running)
                {
                    loop.Update();
                    engine.Prefs.SetInt("Best", loop.Frame);
                    bar.Transform.LocalScale = new Vector3(0.5f, 0.5f + loop.Frame / 60f, 0.5f);
                    loop.Draw();
                }
                engine.Prefs.Flush();                                // writes only when something changed
                engine.Log.Info($"Saved {engine.Prefs.FilePath}; {engine.Prefs.WriteCount} write(s).");
            }

            // Shut down, then read it back as the next launch would.
            using var next = new Engine(new EngineOptions { DataDirectory = folder });
            best = next.Prefs.GetInt("Best");
            next.Log.Info($"Next launch reads Launches = {next.Prefs.GetInt("Launches")}, Rider = {next.Prefs.GetString("Rider")}, Best = {best}.");
            return next.Prefs.GetInt("Launches") == launches && next.Prefs.GetString("Rider") == "Sam" && best > 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
