using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Torvane.Platform;

namespace Torvane.Game.Menu;

/// <summary>
/// The game's translations: every data asset under assets/text is a table whose entries are keyed by
/// the English text and hold the Chinese ("zh"), French ("fr"), German ("de"), Spanish ("es") and
/// Hindi ("hi") strings. Texts that carry numbers are format strings with {0}, {1}, ... placeholders.
/// Loaded once per engine on first use. A text with no entry logs one warning and reads as English in
/// every language; a missing or malformed translation of an entry is warned about at load and English
/// stands in for it.
/// </summary>
public sealed partial class Translations
{
    /// <summary>The number of display languages; "LanguageSet" indexes them 0 to 5.</summary>
    public const int LanguageCount = 6;

    /// <summary>The folder below the assets root that holds the tables.</summary>
    public const string Folder = "text";

    /// <summary>Short codes of the languages in "LanguageSet" order; a table entry holds the five after "en" (the entry's key is the English text).</summary>
    public static readonly IReadOnlyList<string> LanguageCodes = ["en", "zh", "fr", "de", "es", "hi"];

    /// <summary>The languages' own names, in "LanguageSet" order.</summary>
    public static readonly IReadOnlyList<string> LanguageNames = ["English", "Chinese", "French", "German", "Spanish", "Hindi"];

    private readonly Engine _engine;
    private readonly Dictionary<string, string[]> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextFormat?> _formats = new(StringComparer.Ordinal);

    private Translations(Engine engine)
    {
        _engine = engine;
        foreach (var name in engine.Assets.NamesIn(Folder)) LoadTable(name);
    }

    /// <summary>The translations of this engine, loaded on first use (or by <see cref="Prepare"/>).</summary>
    public static Translations Of(Engine engine) => engine.Statics<Holder>().Get(engine);

    /// <summary>
    /// Starts loading the tables on a worker thread (at start-up), so that the first <see cref="Of"/> finds them
    /// loaded or waits only for the rest. Does nothing once they are loaded or being loaded.
    /// </summary>
    public static void Prepare(Engine engine) => engine.Statics<Holder>().Prepare(engine);

    /// <summary>The language a "LanguageSet" value picks: 0 to 5 as they are, anything else English (0).</summary>
    public static int LanguageOf(int languageSet) => languageSet is >= 0 and < LanguageCount ? languageSet : 0;

    /// <summary>The current display language (0 to 5) from "LanguageSet".</summary>
    public int Current => LanguageOf(ProgressStore.Of(_engine).ReadInt(ProgressKeys.LanguageSet));

    /// <summary>Whether the tables have an entry for this English text.</summary>
    public bool Has(string english) => _entries.ContainsKey(english);

    /// <summary>
    /// The six strings of an English text, in "LanguageSet" order. With no entry, one warning (once
    /// per text) and the English text in all six places.
    /// </summary>
    public IReadOnlyList<string> Strings(string english)
    {
        if (_entries.TryGetValue(english, out var strings)) return strings;
        if (_warned.Add(english)) _engine.Log.Warning($"No translation of \"{english}\"; it is shown in English.");
        strings = [english, english, english, english, english, english];
        _entries[english] = strings;
        return strings;
    }

    /// <summary>The string of an English text in language <paramref name="language"/> (any other index gives English).</summary>
    public string Get(string english, int language) => Strings(english)[LanguageOf(language)];

    /// <summary>The string of an English text in the current language.</summary>
    public string Get(string english) => Get(english, Current);

    /// <summary>A format text in the current language with its placeholders filled (invariant number format).</summary>
    public string Format(string english, params object?[] args) => FormatSafely(Get(english), args);

    /// <summary>
    /// Fills a format string; a string that does not fit its arguments is shown as it stands, with one
    /// warning, rather than failing.
    /// </summary>
    internal string FormatSafely(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            if (_warned.Add("format:" + format)) _engine.Log.Warning($"The text \"{format}\" does not fit its {args.Length} value(s); it is shown unfilled.");
            return format;
        }
    }

    /// <summary>
    /// The parsed form of a format string, parsed once per text (the tables' format strings as they load), so a label
    /// that shows one for the first time allocates nothing for it; null for a malformed one, which
    /// <see cref="FormatSafely"/> shows unfilled.
    /// </summary>
    internal TextFormat? FormatOf(string format)
    {
        if (!_formats.TryGetValue(format, out var parsed))
        {
            parsed = TextFormat.Parse(format);
            _formats[format] = parsed;
        }
        return parsed;
    }

    private void LoadTable(string name)
    {
        using var doc = _engine.Assets.LoadDocument(name);
        if (doc == null) return;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            _engine.Log.Warning($"Text table '{name}' is not a JSON object; it is skipped.");
            return;
        }
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            string english = entry.Name;
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                _engine.Log.Warning($"Text table '{name}': the entry \"{english}\" is not an object; it is skipped.");
                continue;
            }
            if (_entries.ContainsKey(english))
            {
                _engine.Log.Warning($"Text table '{name}': \"{english}\" is already translated in another table; the first is kept.");
                continue;
            }
            var strings = new string[LanguageCount];
            strings[0] = english;
            var placeholders = Placeholders(english);
            for (int i = 1; i < LanguageCount; i++)
            {
                string code = LanguageCodes[i];
                string? text = entry.Value.TryGetProperty(code, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                if (string.IsNullOrWhiteSpace(text))
                {
                    _engine.Log.Warning($"Text table '{name}': \"{english}\" has no {LanguageNames[i]} text; English is shown.");
                    text = english;
                }
                else if (!placeholders.SetEquals(Placeholders(text)))
                {
                    _engine.Log.Warning($"Text table '{name}': the {LanguageNames[i]} text of \"{english}\" does not have the same placeholders; English is shown.");
                    text = english;
                }
                strings[i] = text;
            }
            _entries[english] = strings;
            if (placeholders.Count > 0)
            {
                foreach (string text in strings) FormatOf(text);
            }
        }
    }

    /// <summary>The placeholder numbers of a format string ("{0}", "{1:00}", ...).</summary>
    private static HashSet<int> Placeholders(string text)
    {
        var set = new HashSet<int>();
        foreach (Match m in PlaceholderPattern().Matches(text)) set.Add(int.Parse(m.Groups[1].ValueSpan, CultureInfo.InvariantCulture));
        return set;
    }

    [GeneratedRegex(@"(?<!\{)\{(\d{1,2})(?:[,:][^{}]*)?\}")]
    private static partial Regex PlaceholderPattern();

    private sealed class Holder
    {
        private Translations? _translations;
        private Task<Translations>? _loading;

        public Translations Get(Engine engine)
        {
            if (_translations != null) return _translations;
            _translations = _loading?.GetAwaiter().GetResult() ?? new Translations(engine);
            _loading = null;
            return _translations;
        }

        public void Prepare(Engine engine)
        {
            if (_translations == null && _loading == null) _loading = Task.Run(() => new Translations(engine));
        }
    }
}
