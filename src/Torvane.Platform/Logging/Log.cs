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
/// to an in-memory list. Logging never throws: a sink that fails is dropped.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _captured = new();
    private StreamWriter? _file;

    /// <summary>Lines below this level are not written anywhere. Default: info.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Write lines to standard error. Default: true.</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Keep every line in <see cref="Entries"/> (tests). Default: false.</summary>
    public bool Capture { get; set; }

    /// <summary>Raised for every line that passes the level filter.</summary>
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
            lock (_gate) _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file {path} could not be opened: {e.Message}");
        }
    }

    /// <summary>Logs <paramref name="text"/> at info level.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);
    /// <summary>Logs <paramref name="text"/> at warning level.</summary>
    public void Warning(string text) => Write(LogLevel.Warning, text);
    /// <summary>Logs <paramref name="text"/> at error level.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs <paramref name="text"/> at <paramref name="level"/>: captured, to standard error as
    /// "[level] text", to the file with a UTC time; then <see cref="Written"/> runs. Dropped below
    /// <see cref="MinimumLevel"/>; never throws for a failing sink.</summary>
    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, text);
        lock (_gate)
        {
            if (Capture) _captured.Add(entry);
            string line = $"[{LevelName(level)}] {text}";
            if (ToConsole)
            {
                try { Console.Error.WriteLine(line); } catch (IOException) { ToConsole = false; }
            }
            if (_file != null)
            {
                try { _file.WriteLine($"{DateTime.UtcNow:O} {line}"); }
                catch (IOException) { _file = null; }
            }
        }
        Written?.Invoke(entry);
    }

    /// <summary>True when a captured line of <paramref name="level"/> equals
    /// <paramref name="text"/>.</summary>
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

    /// <summary>Closes the log file; console and captured lines go on.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
