/*
 * Exercises the game's synthesized sounds from the command line, with the chosen function's result
 * as the exit code. Play lets a sound device pull from the mixer while the engine runs in real
 * time. Ride and the mixing part of Bench need no device: they call the mixer's Render themselves,
 * into a buffer of interleaved stereo. Dump needs no engine either and writes the clips straight
 * from a sound registry.
 */
using System.Diagnostics;
using System.Globalization;
using Torvane.Game.Content.Sounds;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Audio.Synth;
using Torvane.Platform.Desktop.Audio;
using Torvane.Platform.Logging;

// torvane-audio-probe play NAME SECONDS   plays a library clip on the sound device until the device
//                                         has taken SECONDS of sound (exit 0), exit 3 without a device
// torvane-audio-probe dump DIR            writes every library clip, all bikes' engines included, as WAVE
// torvane-audio-probe ride FILE [BIKE]     writes the engine mix of a short ride through the gears as WAVE
// torvane-audio-probe bench                prints what synthesis, mixing and rendering cost
return args switch
{
    ["bench"] => Bench(),
    ["ride", var file] => Ride(file, 1),
    ["ride", var file, var bike] when int.TryParse(bike, out int b) => Ride(file, b),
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
    var clip = GameSounds.Of(engine).Get(name);
    // An unknown clip name ends with 2, the same code as wrong usage.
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
    // Ten seconds of grace keep a stalled device from hanging the probe: a request for 3 s gives
    // up after 13 s and returns 4.
    var limit = TimeSpan.FromSeconds(seconds + 10);
    // Nothing here calls Render; the count grows as the opened sound layer takes frames, so the
    // loop only has to keep the engine ticking at about 60 frames a second.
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
    var library = GameSounds.Into(new SoundRegistry(new Log { ToConsole = true }));
    var clips = new List<AudioClip>();
    foreach (var name in GameSounds.Names) clips.Add(library.Get(name)!);
    for (int bike = 1; bike <= GameSounds.BikeCount; bike++)
    {
        foreach (var layer in Enum.GetValues<EngineLayer>()) clips.Add(library.EngineSound(layer, bike));
    }
    foreach (var clip in clips)
    {
        // A colon in a clip name is not allowed in Windows file names.
        string file = Path.Combine(dir, clip.Name.Replace(':', '_') + ".wav");
        WavFile.Write(file, clip);
        Console.WriteLine($"{file}\t{clip.Duration:0.000} s\tpeak {Peak(clip):0.000}\t{(clip.IsLoop ? "loop" : "once")}");
    }
    return 0;
}

// Idle, then full throttle through four gears and a lift: the three layers blended toward their
// targets with the same rules the bike uses, rendered through the mixer.
static int Ride(string file, int bike)
{
    using var engine = new Engine(new EngineOptions { PersistPreferences = false, Log = new Log { ToConsole = true } });
    var library = GameSounds.Of(engine);
    // All three layers loop from the start at zero volume; from then on the ride changes only
    // their volume and pitch, so no layer restarts in the middle of a blend.
    AudioSource Layer(EngineLayer layer)
    {
        var s = engine.CreateObject(layer.ToString()).AddComponent<AudioSource>();
        s.Clip = library.EngineSound(layer, bike);
        s.Loop = true;
        s.Volume = 0f;
        s.Play();
        return s;
    }
    // The variables sit one step below the layers they hold: idle plays Low, low plays Mid and
    // high plays High.
    var idle = Layer(EngineLayer.Low);
    var low = Layer(EngineLayer.Mid);
    var high = Layer(EngineLayer.High);
    var gear = engine.CreateObject("gear").AddComponent<AudioSource>();
    var mixer = AudioMixer.Of(engine);

    const float idleRpm = 1000f, shiftUpRpm = 7000f;
    float[] ratios = [3.2f, 2.2f, 1.6f, 1.25f];
    float rpm = idleRpm, shiftTime = 0f, previousPitch = 0f;
    int currentGear = 0;
    var all = new List<float>();
    // 735 stereo frames are 1/60 s at 44100 Hz, so each engine frame yields exactly its own length
    // of sound.
    var buffer = new float[735 * 2];
    for (int frame = 0; frame < 60 * 9; frame++)
    {
        float t = frame / 60f;
        bool throttle = t >= 1f && t < 7.5f;
        // Must come before the rpm step, which would otherwise index ratios with -1.
        if (throttle && currentGear == 0) currentGear = 1;
        // The target of 8050 rpm lies above the shift point; aiming at 7000 itself would only
        // approach it and never trigger a shift. The share of the gap closed per second is about
        // 1.1 in first gear and 2.8 in fourth.
        if (throttle) rpm += (shiftUpRpm * 1.15f - rpm) * (3.5f / ratios[currentGear - 1]) / 60f;
        else rpm += (idleRpm - rpm) * 0.8f / 60f;
        if (throttle && rpm > shiftUpRpm && currentGear < ratios.Length)
        {
            // Road speed stays the same across a shift, so the revs drop by the ratio of the
            // gears: 7000 rpm in first becomes about 4810 in second.
            rpm *= ratios[currentGear] / ratios[currentGear - 1];
            currentGear++;
            shiftTime = 1f;
            gear.PlayOneShot(library.Get(GameSounds.GearChange));
        }
        if (!throttle && t > 8f) currentGear = 0;
        // Gives 1.2 at idle and 2.2 at the shift point, so at rest it is gear 0 that selects the
        // idle blend below.
        float pitch = Math.Clamp((rpm - idleRpm) / (shiftUpRpm - idleRpm) + 1.2f, 1f, 10f);
        // Five steps take 0.3 off per frame, so a shift's 1 reads 0.7, 0.4, 0.1 and then 0:
        // pulling is off for three frames.
        for (int step = 0; step < 5; step++) shiftTime = MathF.Max(0f, shiftTime - 0.1f * 0.6f);
        if (pitch <= 1.0001f || currentGear == 0)
        {
            // Each volume closes 8.3% of the gap to its target per frame, which fades the layers
            // without a jump.
            idle.Volume += (0.5f - idle.Volume) * 0.1f * 0.83f;
            low.Volume += (0.1f - low.Volume) * 0.1f * 0.83f;
            high.Volume += (0f - high.Volume) * 0.1f * 0.83f;
        }
        else
        {
            // The idle layer's target shrinks as the pitch climbs: 0.4 at pitch 1.2 and zero at
            // 1.6.
            idle.Volume += (1.6f - pitch - idle.Volume) * 0.1f * 0.83f;
            // Under load the High layer takes over from Mid; during a shift or after the lift,
            // when the pitch falls, they swap back. Both move 16.6% of the gap per frame, twice as
            // fast as the idle layer.
            bool pulling = (pitch > previousPitch || throttle) && shiftTime == 0f;
            low.Volume += ((pulling ? 0f : 0.5f) - low.Volume) * 0.2f * 0.83f;
            high.Volume += ((pulling ? 0.5f : 0f) - high.Volume) * 0.2f * 0.83f;
            high.Pitch = pitch;
            low.Pitch = pitch;
            previousPitch = pitch;
        }
        engine.Frame(1f / 60f);
        mixer.Render(buffer, 44100);
        // Left and right are averaged into the single channel that is written.
        for (int i = 0; i < 735; i++) all.Add(0.5f * (buffer[2 * i] + buffer[2 * i + 1]));
    }
    using var stream = File.Create(file);
    WavFile.Write(stream, all.ToArray(), 44100);
    Console.WriteLine($"{file}: {all.Count / 44100f:0.0} s, bike {bike}");
    return 0;
}

static int Bench()
{
    var clock = Stopwatch.StartNew();
    var library = GameSounds.Into(new SoundRegistry());
    // The clips are discarded; asking for them is what makes the registry do the work being timed.
    foreach (var name in GameSounds.Names) library.Get(name);
    Console.WriteLine($"synth_all_clips_ms {clock.Elapsed.TotalMilliseconds:0}");
    clock.Restart();
    for (int bike = 2; bike <= GameSounds.BikeCount; bike++)
    {
        foreach (var layer in Enum.GetValues<EngineLayer>()) library.EngineSound(layer, bike);
    }
    Console.WriteLine($"synth_engines_10_bikes_ms {clock.Elapsed.TotalMilliseconds:0}");

    using var engine = new Engine(new EngineOptions { PersistPreferences = false, Log = new Log { ToConsole = false } });
    engine.CreateObject("camera").AddComponent<AudioListener>();
    var names = GameSounds.Names.Where(n => n != GameSounds.MenuMusic).ToArray();
    // The sources differ on purpose: pitch runs from 0.8 to 1.74, odd ones are fully spatial and
    // even ones flat, and they stand in a row from x = -24 to 23.
    for (int i = 0; i < 48; i++)
    {
        var s = engine.CreateObject($"s{i}").AddComponent<AudioSource>();
        s.Clip = library.Get(names[i % names.Length]);
        s.Loop = true;
        s.Pitch = 0.8f + 0.02f * i;
        s.SpatialBlend = i % 2;
        s.Transform.Position = new System.Numerics.Vector3(i - 24, 0, 10);
        s.Play();
    }
    var mixer = AudioMixer.Of(engine);
    // 441 frames are 10 ms of sound at 44100 Hz, the length that the printed render label and the
    // realtime factor rely on.
    var buffer = new float[441 * 2];
    // Untimed rounds first, so that first-call costs such as JIT compilation stay out of the
    // measurements.
    for (int i = 0; i < 200; i++)
    {
        engine.Frame(1f / 60f);
        mixer.Render(buffer, 44100);
    }
    const int rounds = 2000;
    // Counts this thread's allocations only, and the printed figure is the total of all 2000
    // rounds, not the cost of one.
    long before = GC.GetAllocatedBytesForCurrentThread();
    clock.Restart();
    for (int i = 0; i < rounds; i++) engine.Frame(1f / 60f);
    double frameUs = clock.Elapsed.TotalMilliseconds * 1000 / rounds;
    long frameAlloc = GC.GetAllocatedBytesForCurrentThread() - before;
    before = GC.GetAllocatedBytesForCurrentThread();
    clock.Restart();
    for (int i = 0; i < rounds; i++) mixer.Render(buffer, 44100);
    double renderUs = clock.Elapsed.TotalMilliseconds * 1000 / rounds;
    long renderAlloc = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"frame_48_sources_us {frameUs:0.0}");
    Console.WriteLine($"frame_alloc_bytes {frameAlloc}");
    Console.WriteLine($"render_10ms_48_voices_us {renderUs:0.0}");
    Console.WriteLine($"render_alloc_bytes {renderAlloc}");
    // 10 ms is 10000 µs, so a render taking 50 µs prints 200, meaning 200 times faster than
    // playback.
    Console.WriteLine($"render_realtime_factor {10000 / renderUs:0}");
    return 0;
}

// The largest absolute sample, so a negative swing counts as much as a positive one; a clip
// without samples gives 0.
static float Peak(AudioClip clip)
{
    float p = 0f;
    foreach (float x in clip.Samples) p = MathF.Max(p, MathF.Abs(x));
    return p;
}
