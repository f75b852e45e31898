using System.Text.Json;
using System.Text.Json.Serialization;
using Torvane.Platform.Logging;
using Torvane.Platform.Storage;

namespace Torvane.Platform.Services.GameServices;

/// <summary>A screen of the game services that the game is asked to show.</summary>
public enum GameServicesScreen
{
    /// <summary>The leaderboards with the local player's best entries.</summary>
    Leaderboard,
    /// <summary>The achievements with their progress and unlock dates.</summary>
    Achievements,
}

/// <summary>One entry of a leaderboard: a reported score and when it was reported.</summary>
/// <param name="Score">The score as reported.</param>
/// <param name="Time">When it was reported (UTC).</param>
public sealed record LeaderboardEntry(long Score, DateTimeOffset Time);

/// <summary>The state of one achievement.</summary>
/// <param name="Id">The achievement's identifier.</param>
/// <param name="Progress">Progress in percent, 0 to 100.</param>
/// <param name="UnlockedAt">When progress first reached 100 (UTC); null while locked.</param>
public sealed record AchievementState(string Id, double Progress, DateTimeOffset? UnlockedAt);

/// <summary>
/// The platform's game services on this machine: the sign-in of the local player, leaderboards that
/// keep the player's best reported scores, and achievements with their progress and unlock dates. The
/// data is kept in "game-services.json" of the data folder (written atomically after every change;
/// in memory only when preferences are not persisted). The screens are drawn by the game, which
/// listens to <see cref="ScreenRequested"/>. Every answer is delivered on the main thread, during the call.
/// </summary>
public sealed class LocalGameServices
{
    /// <summary>File name of the kept scores and achievements in the data folder.</summary>
    public const string FileName = "game-services.json";

    /// <summary>How many best entries a leaderboard keeps.</summary>
    public const int KeptEntries = 10;

    private const int MaxFileBytes = 256 * 1024;
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    private readonly Dictionary<string, List<LeaderboardEntry>> _boards = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AchievementState> _achievements = new(StringComparer.Ordinal);
    private string? _path;
    private Log? _log;
    private bool _bound;

    /// <summary>The game services of <paramref name="engine"/>, made on first use (reading the kept file).</summary>
    /// <param name="engine">The running game.</param>
    /// <returns>The one instance of that engine.</returns>
    public static LocalGameServices Of(Engine engine)
    {
        var services = engine.Statics<LocalGameServices>();
        if (!services._bound)
        {
            services._bound = true;
            services._log = engine.Log;
            if (engine.Options.PersistPreferences && engine.Options.PreferencesReadOnlyReason == null)
                services._path = Path.Combine(engine.Options.DataDirectory, FileName);
            if (engine.Options.PersistPreferences) services.Load(Path.Combine(engine.Options.DataDirectory, FileName));
        }
        return services;
    }

    /// <summary>Whether a sign-in attempt fails (tests and a launch without the service). Default false.</summary>
    public bool SignInFails { get; set; }

    /// <summary>True once a sign-in has succeeded.</summary>
    public bool IsSignedIn { get; private set; }

    /// <summary>The clock of entries and unlock dates; the system's UTC clock by default.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>Raised when a screen is asked for (<see cref="ShowLeaderboardUI"/>, <see cref="ShowAchievementsUI"/>).</summary>
    public event Action<GameServicesScreen>? ScreenRequested;

    /// <summary>Signs the local player in and reports whether it worked.</summary>
    /// <param name="done">Called once with true on success, false on failure.</param>
    /// <exception cref="ArgumentNullException"><paramref name="done"/> is null.</exception>
    public void Authenticate(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        IsSignedIn = !SignInFails;
        done(IsSignedIn);
    }

    /// <summary>Reports <paramref name="score"/> to the leaderboard <paramref name="leaderboardId"/>;
    /// the best <see cref="KeptEntries"/> are kept. Refused (false) when nobody is signed in or the
    /// identifier is empty.</summary>
    /// <param name="score">The score.</param>
    /// <param name="leaderboardId">The leaderboard's identifier.</param>
    /// <param name="done">Called once with whether the score was taken; may be null.</param>
    public void ReportScore(long score, string leaderboardId, Action<bool>? done = null)
    {
        if (!IsSignedIn || string.IsNullOrEmpty(leaderboardId)) { done?.Invoke(false); return; }
        if (!_boards.TryGetValue(leaderboardId, out var list)) _boards[leaderboardId] = list = new();
        list.Add(new LeaderboardEntry(score, Clock()));
        // Best first; among equal scores the earliest keeps its place.
        var kept = list.OrderByDescending(e => e.Score).ThenBy(e => e.Time).Take(KeptEntries).ToList();
        list.Clear();
        list.AddRange(kept);
        Save();
        done?.Invoke(true);
    }

    /// <summary>Reports progress (percent, clamped to 0..100) of an achievement; progress never goes
    /// back, and the first report of 100 records the unlock date. Refused (false) when nobody is
    /// signed in or the identifier is empty.</summary>
    /// <param name="achievementId">The achievement's identifier.</param>
    /// <param name="progress">Progress in percent.</param>
    /// <param name="done">Called once with whether the report was taken; may be null.</param>
    public void ReportProgress(string achievementId, double progress, Action<bool>? done = null)
    {
        if (!IsSignedIn || string.IsNullOrEmpty(achievementId) || double.IsNaN(progress)) { done?.Invoke(false); return; }
        double p = Math.Clamp(progress, 0d, 100d);
        _achievements.TryGetValue(achievementId, out var old);
        double kept = Math.Max(p, old?.Progress ?? 0d);
        var unlocked = old?.UnlockedAt ?? (kept >= 100d ? Clock() : null);
        _achievements[achievementId] = new AchievementState(achievementId, kept, unlocked);
        Save();
        done?.Invoke(true);
    }

    /// <summary>The kept entries of a leaderboard, best first (empty when unknown).</summary>
    /// <param name="leaderboardId">The leaderboard's identifier.</param>
    public IReadOnlyList<LeaderboardEntry> Entries(string leaderboardId) =>
        _boards.TryGetValue(leaderboardId, out var list) ? list.ToArray() : [];

    /// <summary>The state of an achievement; null when nothing was reported for it.</summary>
    /// <param name="achievementId">The achievement's identifier.</param>
    public AchievementState? Achievement(string achievementId) =>
        _achievements.TryGetValue(achievementId, out var a) ? a : null;

    /// <summary>Asks the game to show the leaderboard screen.</summary>
    public void ShowLeaderboardUI() => ScreenRequested?.Invoke(GameServicesScreen.Leaderboard);

    /// <summary>Asks the game to show the achievements screen.</summary>
    public void ShowAchievementsUI() => ScreenRequested?.Invoke(GameServicesScreen.Achievements);

    private sealed class FileData
    {
        public Dictionary<string, List<LeaderboardEntry>>? Leaderboards { get; set; }
        public List<AchievementState>? Achievements { get; set; }
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        if (AtomicFile.TryRead(path, MaxFileBytes, out var bytes, out var problem) != FileReadOutcome.Read)
        {
            _log?.Warning($"The game services' file cannot be read ({problem}); scores and achievements start empty.");
            return;
        }
        try
        {
            var data = JsonSerializer.Deserialize<FileData>(bytes, Json);
            foreach (var (id, list) in data?.Leaderboards ?? new())
            {
                if (string.IsNullOrEmpty(id) || list == null) continue;
                _boards[id] = list.Where(e => e != null).OrderByDescending(e => e.Score).ThenBy(e => e.Time).Take(KeptEntries).ToList();
            }
            foreach (var a in data?.Achievements ?? new())
            {
                if (a == null || string.IsNullOrEmpty(a.Id) || double.IsNaN(a.Progress)) continue;
                _achievements[a.Id] = a with { Progress = Math.Clamp(a.Progress, 0d, 100d) };
            }
        }
        catch (JsonException e)
        {
            _log?.Warning($"The game services' file is damaged ({e.Message}); scores and achievements start empty.");
            _boards.Clear();
            _achievements.Clear();
        }
    }

    private void Save()
    {
        if (_path == null) return;
        var data = new FileData { Leaderboards = _boards, Achievements = _achievements.Values.ToList() };
        try
        {
            AtomicFile.Write(_path, JsonSerializer.SerializeToUtf8Bytes(data, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"The game services' file could not be written: {e.Message}");
        }
    }
}
