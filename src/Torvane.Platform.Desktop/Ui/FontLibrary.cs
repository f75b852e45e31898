using SkiaSharp;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Desktop.Ui;

/// <summary>
/// The typefaces text is drawn with, in the order a character looks for one that has it: Latin
/// (Noto Sans), Devanagari (Noto Sans Devanagari), Chinese (Noto Sans CJK, the simplified-Chinese
/// face of the collection) and DejaVu Sans for anything else. Font files are found by name in the
/// game's assets/fonts folder and the system's font folders. A missing font is logged once, as a
/// warning, and the others carry on; with none at all, text falls back to the window's built-in
/// bitmap font.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>One script's font: file names to look for (the first found wins) and, for collections, the face's family.</summary>
    private sealed record Wanted(string Script, string Family, string[] Regular, string[] Bold, string? Face = null);

    private static readonly Wanted[] Chain =
    [
        new("Latin", "Noto Sans", ["NotoSans-Regular.ttf", "NotoSans-Regular.otf"], ["NotoSans-Bold.ttf", "NotoSans-Bold.otf"]),
        new("Devanagari", "Noto Sans Devanagari", ["NotoSansDevanagari-Regular.ttf", "NotoSansDevanagari-Regular.otf"],
            ["NotoSansDevanagari-Bold.ttf", "NotoSansDevanagari-Bold.otf"]),
        new("Chinese", "Noto Sans CJK SC", ["NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular.otf", "NotoSansSC-Regular.otf"],
            ["NotoSansCJK-Bold.ttc", "NotoSansCJKsc-Bold.otf", "NotoSansSC-Bold.otf"], Face: "Noto Sans CJK SC"),
        new("other", "DejaVu Sans", ["DejaVuSans.ttf"], ["DejaVuSans-Bold.ttf"]),
    ];

    private readonly List<SKTypeface> _regular = new();
    private readonly List<SKTypeface?> _bold = new();

    private FontLibrary() { }

    /// <summary>Typefaces in look-up order.</summary>
    public IReadOnlyList<SKTypeface> Regular => _regular;

    /// <summary>The bold face of each entry of <see cref="Regular"/>, or null where only the regular one exists (it is thickened).</summary>
    public IReadOnlyList<SKTypeface?> Bold => _bold;

    public bool IsEmpty => _regular.Count == 0;

    /// <summary>The system's font folders, then the user's, in search order.</summary>
    public static IEnumerable<string> SystemFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (!string.IsNullOrEmpty(dataHome)) yield return Path.Combine(dataHome, "fonts");
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        string windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows)) yield return windows;
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
    }

    /// <summary>Loads what can be found in <paramref name="folders"/> (searched in order, with their subfolders).</summary>
    public static FontLibrary Load(IEnumerable<string> folders, Log log)
    {
        var files = IndexFiles(folders);
        var lib = new FontLibrary();
        foreach (var w in Chain)
        {
            var regular = Open(files, w.Regular, w.Face);
            if (regular == null)
            {
                log.Warning($"The font '{w.Family}' ({string.Join(" or ", w.Regular)}) was not found; {w.Script} text falls back to another font and may show empty boxes.");
                continue;
            }
            lib._regular.Add(regular);
            lib._bold.Add(Open(files, w.Bold, w.Face));
        }
        if (lib.IsEmpty) log.Warning("No font files were found; text is drawn with the built-in bitmap font, which has Latin letters only.");
        return lib;
    }

    private static Dictionary<string, string> IndexFiles(IEnumerable<string> folders)
    {
        var index = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 };
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*", options))
                {
                    string ext = Path.GetExtension(file);
                    if (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)
                        || ext.Equals(".ttc", StringComparison.OrdinalIgnoreCase))
                        index.TryAdd(Path.GetFileName(file), file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder is skipped; the fonts elsewhere still count.
            }
        }
        return index;
    }

    private static SKTypeface? Open(Dictionary<string, string> files, string[] names, string? face)
    {
        foreach (var name in names)
        {
            if (!files.TryGetValue(name, out var path)) continue;
            var typeface = face == null ? SKTypeface.FromFile(path) : OpenFace(path, face);
            if (typeface != null) return typeface;
        }
        return null;
    }

    /// <summary>The face of a font collection whose family is <paramref name="family"/>, else its first face.</summary>
    private static SKTypeface? OpenFace(string path, string family)
    {
        SKTypeface? first = null;
        for (int i = 0; i < 16; i++)
        {
            var t = SKTypeface.FromFile(path, i);
            if (t == null) break;
            if (t.FamilyName == family)
            {
                if (first != null && first != t) first.Dispose();
                return t;
            }
            if (first == null) first = t; else t.Dispose();
        }
        return first;
    }

    public void Dispose()
    {
        foreach (var t in _regular) t.Dispose();
        foreach (var t in _bold) t?.Dispose();
        _regular.Clear();
        _bold.Clear();
    }
}
