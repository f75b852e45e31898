using System.Globalization;
using Torvane.Platform.Input;

namespace Torvane.Platform.Scripting;

/// <summary>One parsed line of an input script.</summary>
/// <param name="Line">The line number in the file, from 1.</param>
/// <param name="Name">The command, lower case ("tap").</param>
/// <param name="Args">The words after the command.</param>
/// <param name="Rest">Everything after the command, trimmed (names with spaces).</param>
public sealed record ScriptCommand(int Line, string Name, string[] Args, string Rest);

/// <summary>What a script command handler decided.</summary>
/// <param name="Ok">The command succeeded (or is still waiting).</param>
/// <param name="Failure">Why it failed, or null.</param>
/// <param name="Again">Run the command again in the next frame.</param>
public readonly record struct ScriptOutcome(bool Ok, string? Failure, bool Again)
{
    /// <summary>The command is done; the script goes on to the next one.</summary>
    public static ScriptOutcome Done => new(true, null, false);

    /// <summary>Run the command again next frame (it waits for something).</summary>
    public static ScriptOutcome NotYet => new(true, null, true);

    /// <summary>The command failed because of <paramref name="why"/>: the run ends with
    /// <see cref="InputScript.ExpectationFailedExitCode"/>.</summary>
    public static ScriptOutcome Fail(string why) => new(false, why, false);
}

/// <summary>
/// Drives the game from a text file, one command a line ("#" starts a comment):
/// <c>wait S</c>, <c>key-down K</c>, <c>key-up K</c>, <c>tap K</c>, <c>hold K S</c>,
/// <c>axis NAME VALUE</c>, <c>expect-scene NAME</c>, <c>expect-pref KEY VALUE</c>, <c>quit</c>, and the
/// commands other layers register (pointer, typing, screenshots). Seconds are real (unscaled)
/// seconds, so a paused game still moves on. A failed expectation ends the run with exit code 3.
/// </summary>
public sealed class InputScript : IInputSource
{
    /// <summary>The exit code of a run whose script failed (an expectation not met, a command that
    /// failed).</summary>
    public const int ExpectationFailedExitCode = 3;

    private readonly List<ScriptCommand> _commands;
    private readonly Dictionary<string, Func<Engine, ScriptCommand, ScriptOutcome>> _handlers = new(StringComparer.Ordinal);
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private int _next;
    private double _waitUntil = -1;
    private readonly Dictionary<Key, double> _releaseAt = new();

    private InputScript(List<ScriptCommand> commands) => _commands = commands;

    /// <summary>Commands that take no time to run; the script runs them all in one frame.</summary>
    public static readonly IReadOnlySet<string> BuiltIn = new HashSet<string>
    {
        "wait", "key-down", "key-up", "tap", "hold", "axis", "expect-scene", "expect-pref", "quit",
    };

    /// <summary>True once every command has run and every held key has been released.</summary>
    public bool Finished => _next >= _commands.Count && _releaseAt.Count == 0;

    /// <summary>The last failure, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Parses a script; returns null with <paramref name="error"/> when a line is malformed.</summary>
    public static InputScript? Parse(string text, out string? error, IEnumerable<string>? extraCommands = null)
    {
        var known = new HashSet<string>(BuiltIn);
        if (extraCommands != null) known.UnionWith(extraCommands);
        var commands = new List<ScriptCommand>();
        error = null;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            int space = line.IndexOf(' ');
            string name = (space < 0 ? line : line[..space]).ToLowerInvariant();
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var cmd = new ScriptCommand(i + 1, name, args, rest);
            if (!known.Contains(name)) { error = $"line {i + 1}: unknown command '{name}'"; return null; }
            string? bad = Validate(cmd);
            if (bad != null) { error = $"line {i + 1}: {bad}"; return null; }
            commands.Add(cmd);
        }
        return new InputScript(commands);
    }

    /// <summary>
    /// The line without its comment: "#" at the start of the line or after a space or tab starts one,
    /// so <c>wait 1 # note</c> waits one second while a "#" inside a word (<c>type C#</c>) is kept.
    /// </summary>
    private static string StripComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        }
        return line;
    }

    /// <summary>Reads a script file of at most <see cref="MaxFileBytes"/>; null with <paramref name="error"/> when it cannot be read or is larger.</summary>
    public static string? ReadFile(string path, out string? error)
    {
        error = null;
        try
        {
            // Read through a bounded buffer: a device or a pipe reports no length and may never end.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[MaxFileBytes + 1];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > MaxFileBytes)
            {
                error = $"it is larger than {MaxFileBytes / 1024} KB";
                return null;
            }
            return new System.Text.UTF8Encoding(false, true).GetString(buffer, 0, total).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Largest script file read, in bytes (1 MB): far beyond any hand-written or recorded script.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static string? Validate(ScriptCommand c)
    {
        switch (c.Name)
        {
            case "wait":
                return c.Args.Length == 1 && Seconds(c.Args[0]) >= 0 ? null : "wait takes a number of seconds";
            case "key-down" or "key-up" or "tap":
                return c.Args.Length == 1 && KeyNames.TryParse(c.Args[0], out _) ? null : $"{c.Name} takes a key name";
            case "hold":
                return c.Args.Length == 2 && KeyNames.TryParse(c.Args[0], out _) && Seconds(c.Args[1]) >= 0 ? null : "hold takes a key name and seconds";
            case "axis":
                return c.Args.Length == 2 && float.TryParse(c.Args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                    ? null
                    : "axis takes a name and a finite value";
            case "expect-scene":
                return c.Rest.Length > 0 ? null : "expect-scene takes a scene name";
            case "expect-pref":
                return c.Args.Length >= 2 ? null : "expect-pref takes a key and a value";
            default:
                return null;
        }
    }

    private static double Seconds(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : -1;

    /// <summary>Adds a command (the UI's pointer commands, the renderer's screenshot).</summary>
    public void Register(string name, Func<Engine, ScriptCommand, ScriptOutcome> handler) => _handlers[name] = handler;

    /// <summary>Runs the commands that are due this frame (at unscaled time) and adds the keys they hold
    /// and the axes they set to <paramref name="into"/>; a failing command is logged and ends the
    /// run.</summary>
    public void Poll(Engine engine, RawInput into)
    {
        double now = engine.Time.UnscaledSinceStart;
        foreach (var (key, at) in _releaseAt.ToArray())
        {
            if (now + 1e-9 >= at) { _held.Remove(key); _releaseAt.Remove(key); }
        }
        var tappedLastFrame = _tapped.ToArray();
        _tapped.Clear();
        foreach (var k in tappedLastFrame) _held.Remove(k);

        while (_next < _commands.Count && !engine.App.QuitRequested)
        {
            if (_waitUntil >= 0)
            {
                if (now + 1e-9 < _waitUntil) break;
                _waitUntil = -1;
                _next++;
                continue;
            }
            var c = _commands[_next];
            var outcome = Run(engine, c, now);
            if (!outcome.Ok)
            {
                Failure = $"script line {c.Line} ({c.Name} {c.Rest}): {outcome.Failure}";
                engine.Log.Error(Failure);
                engine.App.Quit(ExpectationFailedExitCode);
                break;
            }
            if (outcome.Again) break;
            if (_waitUntil >= 0) break;
            _next++;
        }

        foreach (var k in _held) into.Keys[(int)k] = true;
        foreach (var (name, v) in _axes) into.AxisOverrides[name] = v;
    }

    private ScriptOutcome Run(Engine engine, ScriptCommand c, double now)
    {
        switch (c.Name)
        {
            case "wait":
                _waitUntil = now + Seconds(c.Args[0]);
                return ScriptOutcome.Done;
            case "key-down":
                KeyNames.TryParse(c.Args[0], out var down);
                _held.Add(down);
                _releaseAt.Remove(down);
                return ScriptOutcome.Done;
            case "key-up":
                KeyNames.TryParse(c.Args[0], out var up);
                _held.Remove(up);
                _releaseAt.Remove(up);
                return ScriptOutcome.Done;
            case "tap":
                KeyNames.TryParse(c.Args[0], out var tap);
                _held.Add(tap);
                _tapped.Add(tap);
                return ScriptOutcome.Done;
            case "hold":
                KeyNames.TryParse(c.Args[0], out var hold);
                _held.Add(hold);
                _releaseAt[hold] = now + Seconds(c.Args[1]);
                _waitUntil = now + Seconds(c.Args[1]);
                return ScriptOutcome.Done;
            case "axis":
                float value = float.Parse(c.Args[1], CultureInfo.InvariantCulture);
                _axes[c.Args[0]] = value;
                return ScriptOutcome.Done;
            case "expect-scene":
                string scene = engine.Scenes.CurrentName;
                return scene == c.Rest ? ScriptOutcome.Done : ScriptOutcome.Fail($"expected scene '{c.Rest}', found '{scene}'");
            case "expect-pref":
                string key = c.Args[0];
                string expected = string.Join(' ', c.Args.Skip(1));
                string actual = engine.Prefs.HasKey(key)
                    ? int.TryParse(expected, out _) ? engine.Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture) : engine.Prefs.GetString(key)
                    : "";
                return actual == expected ? ScriptOutcome.Done : ScriptOutcome.Fail($"expected '{key}' = '{expected}', found '{actual}'");
            case "quit":
                engine.App.Quit();
                return ScriptOutcome.Done;
        }
        if (_handlers.TryGetValue(c.Name, out var handler))
        {
            try
            {
                return handler(engine, c);
            }
            catch (Exception e)
            {
                return ScriptOutcome.Fail(e.Message);
            }
        }
        return ScriptOutcome.Fail($"'{c.Name}' is not available in this run");
    }
}
