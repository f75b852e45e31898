using System.Diagnostics;
using System.Globalization;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Audio.Synth;
using Torvane.Platform.Desktop.Audio;
using Torvane.Platform.Logging;

// torvane-audio-probe play NAME SECONDS   plays a library clip on the sound device until the device
//                                         has taken SECONDS of sound (exit 0), exit 3 without a device
// torvane-audio-probe dump DIR            writes every library clip, all bikes' engines included, as WAVE
return args switch
{
    ["play", var name, var seconds] when double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 => Play(name, s),
    ["dump", var dir] => Dump(dir),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: torvane-audio-probe play NAME SECONDS | dump DIR");
    return 2;
}

static int Play(string name, double seconds)
{
    using var engine = new Engine(new EngineOptions { PersistPreferences = false, Log = new Log { ToConsole = true } });
    var clip = SoundLibrary.Of(engine).Get(name);
    if (clip == null) return 2;
    var source = engine.CreateObject("probe").AddComponent<AudioSource>();
    source.Clip = clip;
    source.Loop = clip.IsLoop;
    source.Play();
    engine.Frame(1f / 60f);

    using var layer = new SoundLayer();
    layer.Open(engine);
    if (layer.Device == null) return 3;

    var mixer = AudioMixer.Of(engine);
    long wanted = (long)(seconds * DeviceAudioOutput.SampleRate);
    var clock = Stopwatch.StartNew();
    var limit = TimeSpan.FromSeconds(seconds + 10);
    while (mixer.FramesRendered < wanted && clock.Elapsed < limit)
    {
        engine.Frame(1f / 60f);
        Thread.Sleep(16);
    }
    Console.WriteLine($"pulled {mixer.FramesRendered} frames in {clock.Elapsed.TotalSeconds:0.00} s");
    return mixer.FramesRendered >= wanted ? 0 : 4;
}

static int Dump(string dir)
{
    Directory.CreateDirectory(dir);
    var library = new SoundLibrary(new Log { ToConsole = true });
    var clips = new List<AudioClip>();
    foreach (var name in SoundLibrary.Names) clips.Add(library.Get(name)!);
    for (int bike = 1; bike <= SoundLibrary.BikeCount; bike++)
    {
        foreach (var layer in Enum.GetValues<EngineLayer>()) clips.Add(library.EngineSound(layer, bike));
    }
    foreach (var clip in clips)
    {
        string file = Path.Combine(dir, clip.Name.Replace(':', '_') + ".wav");
        WavFile.Write(file, clip);
        Console.WriteLine($"{file}\t{clip.Duration:0.000} s\tpeak {Peak(clip):0.000}\t{(clip.IsLoop ? "loop" : "once")}");
    }
    return 0;
}

static float Peak(AudioClip clip)
{
    float p = 0f;
    foreach (float x in clip.Samples) p = MathF.Max(p, MathF.Abs(x));
    return p;
}
