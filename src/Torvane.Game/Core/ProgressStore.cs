using Torvane.Platform;
using Torvane.Platform.Storage;

namespace Torvane.Game.Core;

/// <summary>
/// The game's use of the preference store: five operations over the key catalog of
/// <see cref="ProgressKeys"/>. Missing keys read as 0 or "". Writes are visible to the next read at
/// once; <see cref="Flush"/> makes them durable.
/// </summary>
public sealed class ProgressStore(PreferenceStore prefs)
{
    /// <summary>The store of <paramref name="engine"/>.</summary>
    public static ProgressStore Of(Engine engine) => engine.Statics<Holder>().Get(engine);

    public int ReadInt(string key, int defaultValue = 0) => prefs.GetInt(key, defaultValue);

    public void WriteInt(string key, int value) => prefs.SetInt(key, value);

    public string ReadString(string key) => prefs.GetString(key);

    public void WriteString(string key, string value) => prefs.SetString(key, value);

    public void Flush() => prefs.Flush();

    /// <summary>
    /// Adds <paramref name="amount"/> to the cash balance ("CashDB"), held within the range of the
    /// stored integer: a balance at the largest value stays there instead of wrapping to a negative one.
    /// </summary>
    public void AddCash(int amount) =>
        WriteInt(ProgressKeys.CashDB, (int)Math.Clamp((long)ReadInt(ProgressKeys.CashDB) + amount, int.MinValue, int.MaxValue));

    /// <summary>A flag test: the key holds exactly 1.</summary>
    public bool IsSet(string key) => ReadInt(key) == 1;

    /// <summary>Sound is on when "Sound Status" reads "True".</summary>
    public bool SoundOn => ReadString(ProgressKeys.SoundStatus) == "True";

    /// <summary>Music is on when "Music Status" reads "True".</summary>
    public bool MusicOn => ReadString(ProgressKeys.MusicStatus) == "True";

    private sealed class Holder
    {
        private ProgressStore? _store;

        public ProgressStore Get(Engine engine) => _store ??= new ProgressStore(engine.Prefs);
    }
}
