using System.Runtime.CompilerServices;

namespace Torvane.Platform.Logging;

/// <summary>
/// The text of an info line written as an interpolated string (<c>log.Info($"... {value} ...")</c>): the parts are
/// put together only when the log writes info lines (<see cref="Log.Writes"/>), so a line that goes nowhere (a
/// benchmark, a game without a console or file) formats nothing and allocates nothing. Formatting follows the current
/// culture, as an interpolated string does.
/// </summary>
[InterpolatedStringHandler]
public ref struct InfoLine
{
    private DefaultInterpolatedStringHandler _text;
    private readonly bool _enabled;

    /// <summary>Starts a line for <paramref name="log"/>; <paramref name="enabled"/> is false when it writes no info lines.</summary>
    /// <param name="literalLength">Characters of literal text (given by the compiler).</param>
    /// <param name="formattedCount">Number of values to format (given by the compiler).</param>
    /// <param name="log">The log the line is for.</param>
    /// <param name="enabled">Whether the parts are wanted.</param>
    public InfoLine(int literalLength, int formattedCount, Log log, out bool enabled)
    {
        _enabled = enabled = log.Writes(LogLevel.Info);
        _text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    /// <summary>Whether the line is being put together (the log writes info lines).</summary>
    public readonly bool Enabled => _enabled;

    /// <summary>Adds literal text.</summary>
    /// <param name="text">The text.</param>
    public void AppendLiteral(string text) => _text.AppendLiteral(text);

    /// <summary>Adds a value, formatted as an interpolated string formats it.</summary>
    /// <param name="value">The value.</param>
    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    /// <summary>Adds a value with a format string (<c>{x:0.0}</c>).</summary>
    /// <param name="value">The value.</param>
    /// <param name="format">Its format string.</param>
    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

    /// <summary>Adds a value with an alignment (<c>{x,8}</c>).</summary>
    /// <param name="value">The value.</param>
    /// <param name="alignment">Minimum width; negative aligns left.</param>
    public void AppendFormatted<T>(T value, int alignment) => _text.AppendFormatted(value, alignment);

    /// <summary>Adds a value with an alignment and a format string.</summary>
    /// <param name="value">The value.</param>
    /// <param name="alignment">Minimum width; negative aligns left.</param>
    /// <param name="format">Its format string.</param>
    public void AppendFormatted<T>(T value, int alignment, string? format) => _text.AppendFormatted(value, alignment, format);

    /// <summary>Adds characters.</summary>
    /// <param name="value">The characters.</param>
    public void AppendFormatted(ReadOnlySpan<char> value) => _text.AppendFormatted(value);

    /// <summary>Adds a string.</summary>
    /// <param name="value">The string, or null for nothing.</param>
    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    /// <summary>The finished text (empty when the line is not wanted); the line cannot be used after.</summary>
    public string ToStringAndClear() => _enabled ? _text.ToStringAndClear() : "";
}
