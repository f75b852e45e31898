namespace Torvane.Platform.Audio.Synth;

/// <summary>The three engine loops, recorded at idle, mid revs and high revs, to be pitched by the game.</summary>
public enum EngineLayer
{
    /// <summary>The idle layer, at <see cref="EngineTimbre.IdleHz"/>.</summary>
    Low,
    /// <summary>The mid-revs layer, at 2.2 times the idle pulse rate.</summary>
    Mid,
    /// <summary>The high-revs layer, at 2.9 times the idle pulse rate.</summary>
    High,
}

/// <summary>
/// The character of one bike's engine. Frequencies are of the exhaust pulses as recorded (pitch 1);
/// the game raises them with the source's pitch.
/// </summary>
/// <param name="Name">Short name, used in clip names and as the random seed.</param>
/// <param name="FiringOffsets">When each cylinder fires, as fractions 0..1 of a four-stroke cycle
/// (720° of crank); evenly spread for a smooth engine, bunched for a twin's lope.</param>
/// <param name="IdleHz">Exhaust pulses per second of the low layer; mid and high are 2.2 and 2.9 times that.</param>
/// <param name="BodyHz">The exhaust's main resonance (the "honk"), Hz.</param>
/// <param name="Rasp">0..1: how hard the pulses are driven into saturation (harmonics, edge).</param>
/// <param name="Roughness">0..1: cycle-to-cycle unevenness of the combustion.</param>
/// <param name="Brightness">0..1: how much of the upper spectrum passes.</param>
/// <param name="Growl">0..1: weight of the low thump under the pulses.</param>
public sealed record EngineTimbre(
    string Name,
    float[] FiringOffsets,
    float IdleHz,
    float BodyHz,
    float Rasp,
    float Roughness,
    float Brightness,
    float Growl)
{
    /// <summary>Pulse rate of each layer relative to <see cref="IdleHz"/>.</summary>
    public static float LayerFactor(EngineLayer layer) => layer switch
    {
        EngineLayer.Low => 1f,
        EngineLayer.Mid => 2.2f,
        _ => 2.9f,
    };

    /// <summary>Number of cylinders: one per firing offset.</summary>
    public int Cylinders => FiringOffsets.Length;

    /// <summary>Exhaust pulses per second of <paramref name="layer"/> at pitch 1.</summary>
    public float FiringHz(EngineLayer layer) => IdleHz * LayerFactor(layer);
}
