/*
 * Turns the command line into one sample run, or a run of the whole catalog, and its result into
 * the exit code: 2 for a bad command line, 1 when a sample of an "all" run failed, otherwise what
 * the sample returned.
 */
using Torvane.Samples;

// torvane-samples NAME [--headless] [--frames N] [--screenshot FILE]: runs one sample; "all" runs every sample in turn.
var samples = SampleCatalog.All;
if (args.Length == 0 || args[0] is "--help" or "-h" or "list")
{
    Console.WriteLine("usage: torvane-samples NAME [--headless] [--frames N] [--screenshot FILE]   (NAME \"all\" runs every sample)");
    foreach (var s in samples) Console.WriteLine($"  {s.Name,-16} {s.Summary}");
    return args.Length == 0 ? 2 : 0;
}
// Options are checked before the name, so a bad option is the error reported even when the sample
// is unknown too.
var options = SampleArgs.Parse(args[1..], out string? error);
if (options == null)
{
    Console.Error.WriteLine("torvane-samples: " + error);
    return 2;
}
if (args[0] == "all")
{
    int failed = 0;
    foreach (var s in samples)
    {
        int code = s.Run(options);
        Console.WriteLine($"{s.Name}: {(code == 0 ? "ok" : "exit code " + code)}");
        if (code != 0) failed++;
    }
    return failed == 0 ? 0 : 1;
}
var sample = samples.FirstOrDefault(s => s.Name == args[0]);
if (sample == null)
{
    Console.Error.WriteLine($"torvane-samples: there is no sample '{args[0]}'; run without arguments for the list.");
    return 2;
}
return sample.Run(options);
