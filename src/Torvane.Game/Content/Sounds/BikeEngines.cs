using Torvane.Platform.Audio.Synth;

namespace Torvane.Game.Content.Sounds;

/// <summary>The engine timbres of the garage bikes.</summary>
public static class BikeEngines
{
    /// <summary>Eleven engines, one per bike of the garage, in garage order.</summary>
    public static IReadOnlyList<EngineTimbre> Timbres { get; } =
    [
        new("sport-four", [0f, 0.25f, 0.5f, 0.75f], 40f, 520f, 0.55f, 0.15f, 0.70f, 0.35f),
        new("dirt-single", [0f], 15f, 340f, 0.70f, 0.40f, 0.55f, 0.60f),
        new("cruiser-vtwin", [0f, 0.5625f], 15f, 190f, 0.35f, 0.35f, 0.35f, 0.95f),
        new("parallel-twin", [0f, 0.375f], 21f, 300f, 0.50f, 0.25f, 0.50f, 0.65f),
        new("street-triple", [0f, 0.3333f, 0.6667f], 31f, 430f, 0.55f, 0.20f, 0.65f, 0.45f),
        new("superbike", [0f, 0.25f, 0.5f, 0.75f], 43f, 660f, 0.70f, 0.12f, 0.85f, 0.30f),
        new("police-tourer", [0f, 0.25f, 0.5f, 0.75f], 36f, 380f, 0.30f, 0.10f, 0.50f, 0.50f),
        new("supermoto", [0f], 18f, 360f, 0.80f, 0.35f, 0.70f, 0.55f),
        new("crossplane-four", [0f, 0.375f, 0.625f, 0.75f], 40f, 480f, 0.60f, 0.18f, 0.70f, 0.50f),
        new("cafe-twin", [0f, 0.5f], 20f, 260f, 0.45f, 0.25f, 0.45f, 0.70f),
        new("hyper-v4", [0f, 0.25f, 0.375f, 0.625f], 38f, 500f, 0.80f, 0.15f, 0.80f, 0.45f),
    ];
}
