using Torvane.Platform.Storage;

namespace Torvane.Platform.Rendering;

/// <summary>
/// The player's display choices, remembered between runs: fullscreen on or off and the shadow quality
/// (0 off, 1 low, 2 high). They live in their own file, <c>display.json</c> in the data folder, written
/// the way the preferences are (a temporary file, synced, renamed over the old one); a damaged file is
/// set aside with a warning and the defaults (windowed, high shadows) apply. Reading them applies them
/// to <see cref="RenderSettings"/>.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "display.json";

    private const string FullscreenKey = "fullscreen";
    private const string ShadowKey = "shadowQuality";

    private readonly PreferenceStore _file;
    private readonly RenderSettings _render;

    private DisplaySettings(Engine engine)
    {
        _render = RenderSettings.Of(engine);
        _file = new PreferenceStore(Path.Combine(engine.Options.DataDirectory, FileName), engine.Log, engine.Options.PersistPreferences);
        _render.Fullscreen = _file.GetInt(FullscreenKey) == 1;
        _render.ShadowQuality = _file.GetInt(ShadowKey, RenderSettings.HighestQuality);
    }

    /// <summary>The display settings of <paramref name="engine"/>, read from its data folder and applied on first use.</summary>
    /// <param name="engine">The running game.</param>
    /// <returns>The one instance of that engine.</returns>
    public static DisplaySettings Of(Engine engine)
    {
        var holder = engine.Statics<Holder>();
        return holder.Settings ??= new DisplaySettings(engine);
    }

    /// <summary>Whether the window fills the screen. Setting it applies it and saves it.</summary>
    public bool Fullscreen
    {
        get => _render.Fullscreen;
        set
        {
            _render.Fullscreen = value;
            _file.SetInt(FullscreenKey, value ? 1 : 0);
            _file.Flush();
        }
    }

    /// <summary>Shadow quality 0 (off), 1 (low) or 2 (high); other values are clamped. Setting it applies it and saves it.</summary>
    public int ShadowQuality
    {
        get => _render.ShadowQuality;
        set
        {
            _render.ShadowQuality = value;
            _file.SetInt(ShadowKey, _render.ShadowQuality);
            _file.Flush();
        }
    }

    /// <summary>Where the settings are kept.</summary>
    public string FilePath => _file.FilePath;

    private sealed class Holder
    {
        public DisplaySettings? Settings;
    }
}
