using System.Globalization;

namespace Torvane.Game.Menu;

/// <summary>
/// A translated format string ("Checkpoints {0}/{1}", "{0:00}:{1:00}") parsed once into literal runs and
/// placeholders (index, alignment, format), filled into a caller's buffer straight from <see cref="TextArg"/>
/// values: no boxing and no string, even in code the runtime has not optimised yet (the framework's generic
/// composite formatting boxes a struct value there, and a label that changes only at a checkpoint never gets
/// past that). The grammar is the composite format's: "{{" and "}}" for braces, "{n[,alignment][:format]}".
/// </summary>
internal sealed class TextFormat
{
    private readonly struct Part(string? literal, int index, int alignment, string? format)
    {
        public readonly string? Literal = literal;
        public readonly int Index = index, Alignment = alignment;
        public readonly string? Format = format;
    }

    private readonly Part[] _parts;

    private TextFormat(Part[] parts, int minimumArguments)
    {
        _parts = parts;
        MinimumArgumentCount = minimumArguments;
    }

    /// <summary>One more than the highest placeholder index: the values the text needs.</summary>
    public int MinimumArgumentCount { get; }

    /// <summary>The parsed text, or null when it is not a well-formed format string.</summary>
    public static TextFormat? Parse(string text)
    {
        var parts = new List<Part>();
        var literal = new System.Text.StringBuilder();
        int minimum = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { literal.Append('}'); i++; continue; }
                return null;
            }
            if (c != '{') { literal.Append(c); continue; }
            if (i + 1 < text.Length && text[i + 1] == '{') { literal.Append('{'); i++; continue; }
            int close = text.IndexOf('}', i + 1);
            if (close < 0) return null;
            var inside = text.AsSpan(i + 1, close - i - 1);
            if (inside.Contains('{')) return null;
            int colon = inside.IndexOf(':');
            string? format = colon < 0 ? null : inside[(colon + 1)..].ToString();
            var head = colon < 0 ? inside : inside[..colon];
            int comma = head.IndexOf(',');
            int alignment = 0;
            if (comma >= 0 && !int.TryParse(head[(comma + 1)..].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out alignment)) return null;
            if (!int.TryParse(comma < 0 ? head : head[..comma], NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index > 99) return null;
            if (literal.Length > 0) { parts.Add(new Part(literal.ToString(), 0, 0, null)); literal.Clear(); }
            parts.Add(new Part(null, index, alignment, format));
            minimum = Math.Max(minimum, index + 1);
            i = close;
        }
        if (literal.Length > 0) parts.Add(new Part(literal.ToString(), 0, 0, null));
        return new TextFormat([.. parts], minimum);
    }

    /// <summary>Writes the text with <paramref name="args"/> into <paramref name="destination"/> (numbers in the
    /// invariant culture); false when it does not fit or a placeholder has no value.</summary>
    public bool TryWrite(Span<char> destination, ReadOnlySpan<TextArg> args, out int written)
    {
        written = 0;
        foreach (var part in _parts)
        {
            var rest = destination[written..];
            if (part.Literal != null)
            {
                if (!part.Literal.AsSpan().TryCopyTo(rest)) return false;
                written += part.Literal.Length;
                continue;
            }
            if (part.Index >= args.Length || !args[part.Index].TryFormat(rest, out int n, part.Format, CultureInfo.InvariantCulture)) return false;
            int width = Math.Abs(part.Alignment);
            if (n < width)
            {
                if (width > rest.Length) return false;
                int pad = width - n;
                if (part.Alignment > 0)
                {
                    rest[..n].CopyTo(rest[pad..]);
                    rest[..pad].Fill(' ');
                }
                else rest.Slice(n, pad).Fill(' ');
                n = width;
            }
            written += n;
        }
        return true;
    }
}
