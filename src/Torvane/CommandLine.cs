/*
 * Turns the program's arguments into one object that is read-only to its users, and holds the help
 * text and the default data folder. Parse hands the work to ParseCore, which treats a leading
 * "medals" or "bench" word first, then walks the options from left to right and finally checks
 * which of them may stand together. The first problem ends parsing with a null result and a
 * message, so a caller never gets a half-filled object. Values are checked for form and range
 * here, but files and folders are not opened.
 */
using Torvane.Game.Scenes;
using System.Globalization;
using Torvane.Platform.Device;
using Torvane.Platform.Logging;

namespace Torvane;

/// <summary>What the command line asks for.</summary>
public sealed class CommandLine
{
    /// <summary>The benchmarks `torvane bench KIND` runs.</summary>
    public const string BenchKinds = "core|physics|levels|load|render|frame|memory|startup|ui|bikes|replay";

    /// <summary>
    /// With two dollar signs only double braces insert a value, and the benchmark kinds come from
    /// the constant the parser checks against. The option list is plain text, so a new case in
    /// ParseCore needs its own line here, and changed ranges or defaults must be updated in both
    /// places.
    /// </summary>
    public const string Usage = $$"""
        usage: torvane [options]          play the game
               torvane bench {{BenchKinds}}
                                          print performance figures
               torvane medals [--check]   ride every level with the autopilot and write
                                          (or check) the medal times

        options:
          --headless            no window and no sound; fixed 1/60 s frames, as fast as possible
          --seconds N           quit after N seconds of real game time (exit code 0)
          --data-dir DIR        where preferences, analytics and the log live
          --no-save             when another copy of the game holds the data folder, run
                                without saving instead of refusing to start
          --platform P          desktop (default), android or ios code paths
          --offline             report no internet connection
          --ad-fill MODE        what ad requests end in: fill (default), nofill or fail
          --consent-region R    the player's region for ad consent: EEA (default), UK or other
          --remote-config URL   fetch remote configuration from an http or https address
          --seed N              seed of the game's random numbers
          --script FILE         drive the game from an input script
          --log-level L         info (default), warning or error
          --screenshot FILE     save the last frame as a PNG at exit
          --ride                ride the physics test course
          --spawn NAME          where the ride starts: Straight (default), GentleRamp,
                                SteepRamp, Jump, Plank, Wall, Bend or RampJump
          --level N             start level N (1..20) directly
          --mode free|time      mode of --level (default free)
          --bike N              bike 1..11 (default 1)
          --autopilot [STYLE]   let the autopilot ride the level (or the race); --autopilot
                                novice rides a level as a first-time player on the keys
          --replay FILE         play a recorded run (a .tvr file of the replays folder)
          --lobby               open the multiplayer lobby
          --realtime            with --headless: keep to the wall clock (network play)
          --room-port N         first UDP port of the race rooms' range (default 47810)
          --lan                 permit searching for rooms on the local network
          --services            start analytics, remote configuration and ads on a --level start
                                (a start through the menu always does)
          --controls            open the Controls page (key bindings) on its own
          --help                show this text
        """;

    /// <summary>
    /// The benchmark kind, or null when the arguments do not start with "bench". ParseCore stores
    /// only names found in BenchKinds.
    /// </summary>
    public string? Bench { get; private set; }

    /// <summary>`medals`: derive the medal times; <see cref="Check"/> only compares them.</summary>
    public bool Medals { get; private set; }

    /// <summary>`medals --check`.</summary>
    public bool Check { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null when no limit was given, which differs from an explicit 0; a given value is finite and
    /// not negative.
    /// </summary>
    public double? Seconds { get; private set; }
    public string? DataDir { get; private set; }
    public PlatformKind Platform { get; private set; } = PlatformKind.Desktop;
    public bool Offline { get; private set; }
    /// <summary>
    /// Null means the option was absent, so a reader of this property can tell that from an
    /// explicitly chosen "fill".
    /// </summary>
    public Torvane.Platform.Services.Ads.AdFillMode? AdFill { get; private set; }
    public string? ConsentRegion { get; private set; }
    public string? RemoteConfigUrl { get; private set; }
    public int Seed { get; private set; } = 1;
    public string? Script { get; private set; }
    public LogLevel LogLevel { get; private set; } = LogLevel.Info;
    public string? Screenshot { get; private set; }
    public bool Ride { get; private set; }
    public string? Spawn { get; private set; }
    public int? Level { get; private set; }
    /// <summary>
    /// 0 for "free" and 1 for "time"; the default is therefore free.
    /// </summary>
    public int Mode { get; private set; }
    public int Bike { get; private set; } = 1;
    /// <summary>
    /// Tells an explicit "--bike 1" from the default, since Bike is 1 in both cases.
    /// </summary>
    public bool BikeGiven { get; private set; }
    public bool Autopilot { get; private set; }

    /// <summary>How the autopilot rides (`--autopilot novice`).</summary>
    public Torvane.Game.Core.PilotStyle Pilot { get; private set; }
    public string? Replay { get; private set; }
    public bool Services { get; private set; }
    public bool Controls { get; private set; }
    public bool Help { get; private set; }
    public bool Lobby { get; private set; }
    public bool RealTime { get; private set; }
    public bool Lan { get; private set; }
    public int RoomPort { get; private set; } = Torvane.Platform.Services.Rooms.RoomServiceSettings.DefaultFirstPort;

    /// <summary>Run without saving when another copy holds the data folder (instead of exiting).</summary>
    public bool NoSave { get; private set; }

    /// <summary>Parses arguments; null with <paramref name="error"/> when they are unknown or malformed.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The message travels in a one-element array because a local function cannot capture an
        // out parameter, and Value inside ParseCore has to report a missing value.
        var problem = new string?[1];
        var c = ParseCore(args, problem);
        error = problem[0];
        return c;
    }

    /// <summary>
    /// Returns null exactly when it has written a message to problem[0], and every new error path
    /// must keep both halves of that rule. Options may come in any order. A repeated option with a
    /// value overwrites the earlier one, so "--level 2 --level 5" starts level 5.
    /// </summary>
    private static CommandLine? ParseCore(IReadOnlyList<string> args, string?[] problem)
    {
        var c = new CommandLine();
        int i = 0;
        // "medals" claims the whole command line: it is accepted alone or with a single "--check",
        // and returns before the option loop. "medals --seed 3" is thus an error, and all other
        // properties keep their defaults.
        if (args.Count > 0 && args[0] == "medals")
        {
            c.Medals = true;
            if (args.Count == 2 && args[1] == "--check") c.Check = true;
            else if (args.Count > 1) { problem[0] = "medals takes only --check"; return null; }
            return c;
        }
        if (args.Count > 0 && args[0] == "bench")
        {
            // The list is split and compared whole and case-sensitively, so "ui" passes while "UI"
            // or "core|physics" does not. The count is tested first, which keeps a bare "bench"
            // from reading past the end.
            if (args.Count < 2 || !BenchKinds.Split('|').Contains(args[1]))
            {
                problem[0] = "bench takes one of: " + BenchKinds.Replace("|", ", ");
                return null;
            }
            c.Bench = args[1];
            // Skips the two words already handled; ordinary options may follow, as in "bench ui
            // --seed 3".
            i = 2;
        }
        for (; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and moves the loop's index onto it, so the loop does not
            // read it again as an option. It takes any word, even one with a leading dash, which
            // is what lets "--seed -5" work. At the end of the arguments it sets the message and
            // returns null, and the caller must then return null at once.
            string? Value()
            {
                if (i + 1 >= args.Count) { problem[0] = $"{a} needs a value"; return null; }
                return args[++i];
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--offline": c.Offline = true; break;
                case "--ride": c.Ride = true; break;
                case "--autopilot":
                    c.Autopilot = true;
                    // An optional style: the next word when it is not an option.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith('-'))
                    {
                        string style = args[++i];
                        switch (style.ToLowerInvariant())
                        {
                            case "novice": c.Pilot = Torvane.Game.Core.PilotStyle.Novice; break;
                            case "expert": c.Pilot = Torvane.Game.Core.PilotStyle.Expert; break;
                            default: problem[0] = $"--autopilot takes novice or expert, not '{style}'"; return null;
                        }
                    }
                    break;
                case "--lobby": c.Lobby = true; break;
                case "--realtime": c.RealTime = true; break;
                case "--lan": c.Lan = true; break;
                case "--room-port":
                {
                    var v = Value();
                    if (v == null) return null;
                    // NumberStyles.None admits digits only, so signs and spaces fail along with
                    // numbers too large for an int. The lower bound keeps clear of the privileged
                    // ports, and the upper one leaves 535 port numbers above the first port for
                    // the rest of the range.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var p) || p is < 1024 or > 65000)
                    { problem[0] = $"--room-port takes a port from 1024 to 65000, not '{v}'"; return null; }
                    c.RoomPort = p;
                    break;
                }
                case "--services": c.Services = true; break;
                case "--controls": c.Controls = true; break;
                // Only sets a flag; parsing goes on, so "--help --level 99" still ends in the
                // error for the level.
                case "--help" or "-h": c.Help = true; break;
                case "--no-save": c.NoSave = true; break;
                case "--seconds":
                {
                    var v = Value();
                    if (v == null) return null;
                    // The invariant culture makes the decimal separator a point on every system.
                    // The finite check is needed because double parsing also accepts "NaN" and
                    // "Infinity", and NaN would slip through the comparison with 0. Zero is
                    // allowed.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                    { problem[0] = $"--seconds takes a number of seconds, not '{v}'"; return null; }
                    c.Seconds = s;
                    break;
                }
                case "--ad-fill":
                {
                    var v = Value();
                    if (v == null) return null;
                    // The accepted names are decided by TryParseFill, while the message lists them
                    // by hand, so the two must be kept in step.
                    if (!Torvane.Platform.Services.ServiceSettings.TryParseFill(v, out var fill)) { problem[0] = $"--ad-fill takes fill, nofill or fail, not '{v}'"; return null; }
                    c.AdFill = fill;
                    break;
                }
                case "--consent-region":
                {
                    var v = Value();
                    if (v == null) return null;
                    if (v.Trim().Length == 0) { problem[0] = "--consent-region takes a region"; return null; }
                    // Stored without surrounding spaces but otherwise as typed; the region is not
                    // compared with a list, so an unknown name is passed on.
                    c.ConsentRegion = v.Trim();
                    break;
                }
                case "--remote-config":
                {
                    var v = Value();
                    if (v == null) return null;
                    // An absolute address is required and its scheme must be http or https, so a
                    // "file:" address or a bare host name is refused. The text is stored as typed,
                    // not as the parsed Uri, and nothing is fetched here.
                    if (!Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                    { problem[0] = $"--remote-config takes an http or https address, not '{v}'"; return null; }
                    c.RemoteConfigUrl = v;
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (v == null) return null;
                    if (v.Length == 0) { problem[0] = "--data-dir takes a folder"; return null; }
                    c.DataDir = v;
                    break;
                }
                case "--platform":
                {
                    var v = Value();
                    if (v == null) return null;
                    switch (v.ToLowerInvariant())
                    {
                        case "desktop": c.Platform = PlatformKind.Desktop; break;
                        case "android": c.Platform = PlatformKind.Android; break;
                        case "ios": c.Platform = PlatformKind.Ios; break;
                        default: problem[0] = $"--platform takes desktop, android or ios, not '{v}'"; return null;
                    }
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v == null) return null;
                    // Negative seeds are valid; text outside the range of an int fails here
                    // instead of wrapping round.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) { problem[0] = $"--seed takes an integer, not '{v}'"; return null; }
                    c.Seed = s;
                    break;
                }
                case "--spawn":
                {
                    var v = Value();
                    if (v == null) return null;
                    var known = Torvane.Game.Scenes.RideCourse.SpawnNames;
                    // Case is ignored in the comparison, but the stored name is the one from the
                    // course's own list: "gentleramp" becomes "GentleRamp". Later lookups by name
                    // can then rely on the exact spelling.
                    var name = Array.Find(known, n => string.Equals(n, v, StringComparison.OrdinalIgnoreCase));
                    if (name == null) { problem[0] = $"--spawn takes one of {string.Join(", ", known)}, not '{v}'"; return null; }
                    c.Spawn = name;
                    break;
                }
                case "--replay":
                {
                    var v = Value();
                    if (v == null) return null;
                    if (v.Length == 0) { problem[0] = "--replay takes a replay file"; return null; }
                    c.Replay = v;
                    break;
                }
                case "--script":
                {
                    var v = Value();
                    if (v == null) return null;
                    if (v.Length == 0) { problem[0] = "--script takes a file"; return null; }
                    c.Script = v;
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (v == null) return null;
                    // A name made only of spaces is refused, yet an accepted name keeps any spaces
                    // around it.
                    if (v.Trim().Length == 0) { problem[0] = "--screenshot takes a file name"; return null; }
                    c.Screenshot = v;
                    break;
                }
                case "--log-level":
                {
                    var v = Value();
                    if (v == null) return null;
                    if (!Log.TryParseLevel(v, out var level)) { problem[0] = $"--log-level takes info, warning or error, not '{v}'"; return null; }
                    c.LogLevel = level;
                    break;
                }
                case "--level":
                {
                    var v = Value();
                    if (v == null) return null;
                    // A failed parse leaves n at 0, but the first half of the condition has
                    // already rejected it. Both ends count, so 1 and 20 pass while 0 and 21 do
                    // not.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n is < 1 or > 20)
                    { problem[0] = $"--level takes a level from 1 to 20, not '{v}'"; return null; }
                    c.Level = n;
                    break;
                }
                case "--mode":
                {
                    var v = Value();
                    if (v == null) return null;
                    switch (v.ToLowerInvariant())
                    {
                        case "free": c.Mode = 0; break;
                        case "time": c.Mode = 1; break;
                        default: problem[0] = $"--mode takes free or time, not '{v}'"; return null;
                    }
                    break;
                }
                case "--bike":
                {
                    var v = Value();
                    if (v == null) return null;
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n is < 1 or > 11)
                    { problem[0] = $"--bike takes a bike from 1 to 11, not '{v}'"; return null; }
                    c.Bike = n;
                    // Set together with Bike, and only after the range check has passed.
                    c.BikeGiven = true;
                    break;
                }
                default:
                    problem[0] = $"unknown argument '{a}'";
                    return null;
            }
        }
        // These checks wait until the whole line is read, because the order of options is free:
        // "--spawn Jump --ride" must pass although the spawn comes first. The first conflict found
        // is the one reported.
        if (c.Spawn != null && !c.Ride) { problem[0] = "--spawn needs --ride"; return null; }
        if (c.Ride && c.Level != null) { problem[0] = "--ride and --level cannot be combined"; return null; }
        // A replay excludes the autopilot as well as a ride or level. The lobby check below leaves
        // the autopilot out, because it may also ride the race.
        if (c.Replay != null && (c.Ride || c.Level != null || c.Autopilot)) { problem[0] = "--replay cannot be combined with --ride, --level or --autopilot"; return null; }
        if (c.Lobby && (c.Ride || c.Level != null)) { problem[0] = "--lobby cannot be combined with --ride or --level"; return null; }
        if (c.Controls && (c.Ride || c.Level != null)) { problem[0] = "--controls cannot be combined with --ride or --level"; return null; }
        return c;
    }

    /// <summary>$XDG_DATA_HOME/torvane, else ~/.local/share/torvane.</summary>
    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored like an empty one, since it would make the folder
        // depend on the current directory. "/data" gives "/data/torvane", while "data" falls
        // through to the home folder. The path is only put together here, not created.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "torvane");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "torvane");
    }
}
