using System.Text;
using System.Text.Json;
using Torvane.Platform.Logging;
using Torvane.Platform.Storage;

namespace Torvane.Platform.Input;

/// <summary>The riding actions a player can bind to keys and gamepad buttons.</summary>
public enum InputAction
{
    /// <summary>Open the throttle (the "Vertical" axis up).</summary>
    Throttle,

    /// <summary>Brake and reverse (the "Vertical" axis down).</summary>
    Reverse,

    /// <summary>Steer left (the "Horizontal" axis left).</summary>
    SteerLeft,

    /// <summary>Steer right (the "Horizontal" axis right).</summary>
    SteerRight,

    /// <summary>The hand brake (the "Jump" button; also opens the parachute).</summary>
    Brake,

    /// <summary>The boost.</summary>
    Boost,

    /// <summary>Switch the camera view.</summary>
    Camera,

    /// <summary>Pause the level.</summary>
    Pause,

    /// <summary>One gear up (manual gearboxes).</summary>
    GearUp,

    /// <summary>One gear down (manual gearboxes).</summary>
    GearDown,
}

/// <summary>
/// Which keys and gamepad buttons ride the bike: for each <see cref="InputAction"/> two key slots and
/// one gamepad button. A key or button belongs to one action only, so a binding that would share one
/// is refused. The bindings live in their own file beside the preferences ("controls.json" in the
/// data folder), written at once after each change, through a temporary file renamed over the old
/// one. A damaged file is set aside as "controls.json.corrupt-&lt;time&gt;" with a warning and the
/// defaults are used; an entry that cannot be read keeps that action's defaults.
/// </summary>
public sealed class InputBindings
{
    /// <summary>The bindings' file name in the data folder.</summary>
    public const string FileName = "controls.json";

    /// <summary>Key slots per action.</summary>
    public const int KeySlots = 2;

    /// <summary>Every action, in the order the controls page lists them.</summary>
    public static readonly IReadOnlyList<InputAction> Actions = Enum.GetValues<InputAction>();

    private static readonly Key[,] DefaultKeys =
    {
        { Key.W, Key.Up },
        { Key.S, Key.Down },
        { Key.A, Key.Left },
        { Key.D, Key.Right },
        { Key.Space, Key.None },
        { Key.LeftShift, Key.RightShift },
        { Key.C, Key.None },
        { Key.Escape, Key.None },
        { Key.PageUp, Key.None },
        { Key.PageDown, Key.None },
    };

    private static readonly PadButton?[] DefaultPads =
    [
        PadButton.RightTrigger, PadButton.LeftTrigger, PadButton.DPadLeft, PadButton.DPadRight, PadButton.A,
        PadButton.X, PadButton.Y, PadButton.Back, PadButton.RightShoulder, PadButton.LeftShoulder,
    ];

    private readonly Key[,] _keys = new Key[Actions.Count, KeySlots];
    private readonly PadButton?[] _pads = new PadButton?[Actions.Count];
    private readonly string? _path;
    private readonly Log _log;

    /// <summary>
    /// The bindings stored at <paramref name="path"/>, or the defaults when there is no file yet. With a
    /// null path they live in memory only (tests, runs without a data folder). Never throws.
    /// </summary>
    public InputBindings(string? path, Log log)
    {
        _path = path;
        _log = log;
        SetDefaults();
        if (path != null) Load(path);
    }

    /// <summary>Where the bindings are saved, or null when they are not.</summary>
    public string? FilePath => _path;

    /// <summary>Raised after every change (a new binding or the reset).</summary>
    public event Action? Changed;

    /// <summary>The key in slot <paramref name="slot"/> (0 or 1) of an action; <see cref="Key.None"/> when the slot is empty.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The slot is not 0 or 1.</exception>
    public Key KeyOf(InputAction action, int slot) => _keys[(int)action, CheckSlot(slot)];

    /// <summary>The first key bound to an action, or <see cref="Key.None"/>.</summary>
    public Key FirstKey(InputAction action)
    {
        for (int s = 0; s < KeySlots; s++)
        {
            if (_keys[(int)action, s] != Key.None) return _keys[(int)action, s];
        }
        return Key.None;
    }

    /// <summary>The gamepad button of an action, or null.</summary>
    public PadButton? PadOf(InputAction action) => _pads[(int)action];

    /// <summary>The default key of a slot (<see cref="Key.None"/> for an empty one).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The slot is not 0 or 1.</exception>
    public static Key DefaultKey(InputAction action, int slot) => DefaultKeys[(int)action, CheckSlot(slot)];

    /// <summary>The default gamepad button of an action.</summary>
    public static PadButton? DefaultPad(InputAction action) => DefaultPads[(int)action];

    /// <summary>The action that has <paramref name="key"/> in one of its slots, if any.</summary>
    public InputAction? ActionOf(Key key)
    {
        if (key == Key.None) return null;
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++)
            {
                if (_keys[(int)a, s] == key) return a;
            }
        }
        return null;
    }

    /// <summary>The action bound to gamepad button <paramref name="button"/>, if any.</summary>
    public InputAction? ActionOf(PadButton button)
    {
        foreach (var a in Actions)
        {
            if (_pads[(int)a] == button) return a;
        }
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> into slot <paramref name="slot"/> of an action and saves. Refused
    /// (false, nothing changes) when another action, or the other slot of this one, already has the key;
    /// <paramref name="clash"/> then names that action. Binding a slot to the key it already has succeeds.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The slot is not 0 or 1, or the key is <see cref="Key.None"/> or not a key.</exception>
    public bool TryBindKey(InputAction action, int slot, Key key, out InputAction? clash)
    {
        CheckSlot(slot);
        if (key <= Key.None || key >= Key.Count) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key that can be bound.");
        clash = null;
        if (_keys[(int)action, slot] == key) return true;
        clash = ActionOf(key);
        if (clash != null) return false;
        _keys[(int)action, slot] = key;
        Save();
        Changed?.Invoke();
        return true;
    }

    /// <summary>
    /// Binds a gamepad button to an action and saves. Refused (false) when another action has it;
    /// <paramref name="clash"/> then names that action.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The button is not a gamepad button.</exception>
    public bool TryBindPad(InputAction action, PadButton button, out InputAction? clash)
    {
        if (button < 0 || button >= PadButton.Count) throw new ArgumentOutOfRangeException(nameof(button), button, "Not a gamepad button.");
        clash = null;
        if (_pads[(int)action] == button) return true;
        clash = ActionOf(button);
        if (clash != null) return false;
        _pads[(int)action] = button;
        Save();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Puts every action back on its default keys and button, and saves.</summary>
    public void ResetToDefaults()
    {
        SetDefaults();
        Save();
        Changed?.Invoke();
    }

    /// <summary>Whether a key is held that is bound to the action (or its gamepad button).</summary>
    internal bool Held(InputAction action, bool[] keys, bool[] pad)
    {
        int a = (int)action;
        for (int s = 0; s < KeySlots; s++)
        {
            var k = _keys[a, s];
            if (k != Key.None && keys[(int)k]) return true;
        }
        return _pads[a] is { } b && pad[(int)b];
    }

    private static int CheckSlot(int slot) =>
        slot is >= 0 and < KeySlots ? slot : throw new ArgumentOutOfRangeException(nameof(slot), slot, "A key slot is 0 or 1.");

    private void SetDefaults()
    {
        Array.Copy(DefaultKeys, _keys, DefaultKeys.Length);
        Array.Copy(DefaultPads, _pads, DefaultPads.Length);
    }

    private void Save()
    {
        if (_path == null) return;
        try
        {
            AtomicFile.Write(_path, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Controls could not be saved to {_path}: {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var a in Actions)
            {
                w.WriteStartObject(a.ToString());
                w.WriteStartArray("keys");
                for (int s = 0; s < KeySlots; s++) w.WriteStringValue(_keys[(int)a, s] == Key.None ? "" : _keys[(int)a, s].ToString());
                w.WriteEndArray();
                w.WriteString("pad", _pads[(int)a]?.ToString() ?? "");
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load(string path)
    {
        switch (AtomicFile.TryRead(path, MaxFileBytes, out var bytes, out var problem))
        {
            case FileReadOutcome.Missing:
                return;
            case FileReadOutcome.NotRegularFile or FileReadOutcome.Unreadable:
                _log.Warning($"Controls at {path} could not be read ({problem}); the default keys are used.");
                return;
            case FileReadOutcome.TooLarge or FileReadOutcome.NotUtf8:
                SetAside(path, problem!);
                return;
        }
        try
        {
            ReadEntries(path, bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the parser refuses (bad JSON, lone surrogates).
            SetDefaults();
            SetAside(path, e.Message);
        }
    }

    /// <summary>Largest controls file read, in bytes (1 MB); a larger one is set aside as damaged.</summary>
    private const int MaxFileBytes = 1024 * 1024;

    private void ReadEntries(string path, byte[] bytes)
    {
        using (var doc = JsonDocument.Parse(bytes))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, "the top level is not an object");
                return;
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (!Enum.TryParse<InputAction>(entry.Name, ignoreCase: false, out var action) || !Enum.IsDefined(action))
                {
                    _log.Warning($"Controls: unknown action '{entry.Name}' is ignored.");
                    continue;
                }
                if (!TryReadEntry(action, entry.Value, out var keys, out var pad))
                {
                    _log.Warning($"Controls: the entry of {action} cannot be read; its default keys are used.");
                    continue;
                }
                for (int s = 0; s < KeySlots; s++) _keys[(int)action, s] = keys[s];
                _pads[(int)action] = pad;
            }
        }
        if (HasClash(out string? what))
        {
            SetDefaults();
            SetAside(path, what!);
        }
    }

    /// <summary>Reads one action's entry; a part it leaves out keeps the default.</summary>
    private static bool TryReadEntry(InputAction action, JsonElement value, out Key[] keys, out PadButton? pad)
    {
        keys = new Key[KeySlots];
        for (int i = 0; i < KeySlots; i++) keys[i] = DefaultKey(action, i);
        pad = DefaultPad(action);
        if (value.ValueKind != JsonValueKind.Object) return false;
        if (value.TryGetProperty("keys", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > KeySlots) return false;
            Array.Fill(keys, Key.None);
            int s = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) return false;
                string name = item.GetString()!;
                if (name.Length > 0 && !(Enum.TryParse(name, ignoreCase: false, out keys[s]) && keys[s] is > Key.None and < Key.Count)) return false;
                s++;
            }
        }
        if (value.TryGetProperty("pad", out var p))
        {
            if (p.ValueKind != JsonValueKind.String) return false;
            string name = p.GetString()!;
            pad = null;
            if (name.Length > 0)
            {
                if (!Enum.TryParse(name, ignoreCase: false, out PadButton b) || b < 0 || b >= PadButton.Count) return false;
                pad = b;
            }
        }
        return true;
    }

    private bool HasClash(out string? what)
    {
        var keys = new Dictionary<Key, InputAction>();
        var pads = new Dictionary<PadButton, InputAction>();
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++)
            {
                var k = _keys[(int)a, s];
                if (k == Key.None) continue;
                if (!keys.TryAdd(k, a))
                {
                    what = $"{k} is bound to both {keys[k]} and {a}";
                    return true;
                }
            }
            if (_pads[(int)a] is { } b && !pads.TryAdd(b, a))
            {
                what = $"pad {b} is bound to both {pads[b]} and {a}";
                return true;
            }
        }
        what = null;
        return false;
    }

    private void SetAside(string path, string reason)
    {
        string? aside = AtomicFile.MoveAside(path, out string? error);
        if (aside != null) _log.Warning($"Controls at {path} were unusable ({reason}); kept as {aside}, the default keys are used.");
        else _log.Warning($"Controls at {path} were unusable ({reason}) and could not be moved aside: {error}; the default keys are used.");
    }
}
