namespace Torvane.Platform.Logging;

/// <summary>Severity of a log line. Lines below <see cref="Log.MinimumLevel"/> are dropped.</summary>
public enum LogLevel
{
    /// <summary>What happened, for the record.</summary>
    Info = 0,
    /// <summary>Something unexpected that the game works around.</summary>
    Warning = 1,
    /// <summary>Something failed; the game carries on without it.</summary>
    Error = 2,
}

/// <summary>One line the game or the engine logged.</summary>
/// <param name="Level">The line's severity.</param>
/// <param name="Text">The text as logged, without the level or a time.</param>
public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The engine's log: info, warning and error lines to the console, to a log file and, for tests,
/// to an in-memory list. Logging never throws: a sink that fails is dropped. A line that repeats
/// the previous one is not written again: the console and the file get one line with the count
/// when something else is logged, every <see cref="RepeatSummarySeconds"/> while it goes on, and at
/// the end. The file is capped at <see cref="MaxFileBytes"/>: past that it is renamed with the
/// suffix ".1" (replacing the older one) and a fresh file is started.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Size of the log file, in bytes, at which it is rotated (4 MB).</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Real seconds between two count lines of a line that keeps repeating (10).</summary>
    public const double RepeatSummarySeconds = 10;

    private readonly object _gate = new();
    private readonly List<LogEntry> _captured = new();
    private StreamWriter? _file;
    private string? _filePath;
    private LogEntry? _last;
    private int _repeats;
    private TimeSpan _repeatSummaryAt;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Lines below this level are not written anywhere. Default: info.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Write lines to standard error. Default: true.</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Keep every line in <see cref="Entries"/> (tests), repeats included. Default: false.</summary>
    public bool Capture { get; set; }

    /// <summary>Forgets the lines kept so far in <see cref="Entries"/>; later lines are kept as before.</summary>
    public void ClearCaptured()
    {
        lock (_gate) _captured.Clear();
    }

    /// <summary>Size in bytes at which the log file is rotated. Default: <see cref="DefaultMaxFileBytes"/>.</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Test hook: the real time since the log was made.</summary>
    internal Func<TimeSpan>? Clock { get; set; }

    /// <summary>Raised for every line that passes the level filter, repeats included.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>A snapshot of the captured lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _captured.ToArray(); }
    }

    /// <summary>Also append lines to <paramref name="path"/>; the folder is created if needed.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            lock (_gate)
            {
                _file = new StreamWriter(stream) { AutoFlush = true };
                _filePath = path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file {path} could not be opened: {e.Message}");
        }
    }

    /// <summary>
    /// Whether a line at <paramref name="level"/> goes anywhere: at or above <see cref="MinimumLevel"/>, and to the
    /// console, the file, the captured lines or a <see cref="Written"/> handler. Callers that build a line's text
    /// ask first, so a line that is not written costs nothing.
    /// </summary>
    public bool Writes(LogLevel level) => level >= MinimumLevel && (ToConsole || Capture || _file != null || Written != null);

    /// <summary>Logs <paramref name="text"/> at info level.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);
    /// <summary>Logs an interpolated string at info level, formatting it only when info lines are written
    /// (<see cref="Writes"/>), so a line that goes nowhere costs nothing.</summary>
    /// <param name="line">The line, built by the compiler from <c>$"..."</c>.</param>
    public void Info([System.Runtime.CompilerServices.InterpolatedStringHandlerArgument("")] ref InfoLine line)
    {
        if (line.Enabled) Write(LogLevel.Info, line.ToStringAndClear());
    }
    /// <summary>Logs <paramref name="text"/> at warning level.</summary>
    public void Warning(string text) => Write(LogLevel.Warning, text);
    /// <summary>Logs <paramref name="text"/> at error level.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs <paramref name="text"/> at <paramref name="level"/>: captured, to standard error as
    /// "[level] text", to the file with a UTC time; then <see cref="Written"/> runs. Dropped below
    /// <see cref="MinimumLevel"/>; never throws for a failing sink.</summary>
    public void Write(LogLevel level, string text)
    {
        if (!Writes(level)) return;
        var entry = new LogEntry(level, text);
        lock (_gate)
        {
            if (Capture) _captured.Add(entry);
            TimeSpan now = Now();
            if (_last == entry)
            {
                _repeats++;
                if (now >= _repeatSummaryAt) WriteRepeats(now);
            }
            else
            {
                if (_repeats > 0) WriteRepeats(now);
                _last = entry;
                _repeatSummaryAt = now + TimeSpan.FromSeconds(RepeatSummarySeconds);
                WriteLine(level, text);
            }
        }
        Written?.Invoke(entry);
    }

    private TimeSpan Now() => Clock?.Invoke() ?? _clock.Elapsed;

    private void WriteRepeats(TimeSpan now)
    {
        if (_last is not { } last || _repeats == 0) return;
        WriteLine(last.Level, $"(the line above repeated {_repeats} more {(_repeats == 1 ? "time" : "times")})");
        _repeats = 0;
        _repeatSummaryAt = now + TimeSpan.FromSeconds(RepeatSummarySeconds);
    }

    private void WriteLine(LogLevel level, string text)
    {
        string line = $"[{LevelName(level)}] {text}";
        if (ToConsole)
        {
            try { Console.Error.WriteLine(line); } catch (IOException) { ToConsole = false; }
        }
        if (_file == null) return;
        try
        {
            _file.WriteLine($"{DateTime.UtcNow:O} {line}");
            if (_file.BaseStream.Length >= MaxFileBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            CloseFile();
        }
    }

    /// <summary>Keeps one older file: the current one becomes "NAME.1" and a new one is started.</summary>
    private void Rotate()
    {
        string path = _filePath!;
        CloseFile();
        File.Move(path, path + ".1", overwrite: true);
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        _filePath = path;
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    /// <summary>True when a captured line of <paramref name="level"/> equals <paramref name="text"/>.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_gate) return _captured.Exists(e => e.Level == level && e.Text == text);
    }

    /// <summary>The level as written in log lines: "info", "warning" or "error".</summary>
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    /// <summary>Reads a level name ("info", "warning" or "warn", "error"; case ignored).</summary>
    /// <param name="text">The name.</param>
    /// <param name="level">The level, or info when the name is unknown.</param>
    /// <returns>True when the name is known.</returns>
    public static bool TryParseLevel(string text, out LogLevel level)
    {
        switch (text.ToLowerInvariant())
        {
            case "info": level = LogLevel.Info; return true;
            case "warning": case "warn": level = LogLevel.Warning; return true;
            case "error": level = LogLevel.Error; return true;
            default: level = LogLevel.Info; return false;
        }
    }

    /// <summary>Writes the count of a line still repeating and closes the file; never throws.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            WriteRepeats(Now());
            CloseFile();
        }
    }
}
