using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Torvane.Platform.Desktop;

/// <summary>
/// Mouse-button presses as the window system delivers them. raylib keeps only the button's state at
/// the end of each event poll, so a click pressed and released within one poll vanishes; raylib has a
/// queue for key presses but none for buttons. This listens to the window's button events itself:
/// it puts its own callback in front of raylib's (the windowing functions are linked into the raylib
/// library, and found by name in the library's symbol table) and counts presses before handing every
/// event on unchanged. Where that cannot be done (another system, a stripped library) it says so once
/// and the state raylib keeps is all there is.
/// </summary>
internal static unsafe class WindowEvents
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    private static delegate* unmanaged[Cdecl]<nint> _getContext;
    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
        delegate* unmanaged[Cdecl]<nint, int, int, int, void>> _setCallback;
    private static string? _unavailable;
    private static bool _resolved;
    private static int _leftPresses;

    /// <summary>Whether button presses of the open window are counted from its event stream.</summary>
    public static bool Listening { get; private set; }

    /// <summary>Left-button presses since the last call (0 when not listening).</summary>
    public static int TakeLeftPresses() => Interlocked.Exchange(ref _leftPresses, 0);

    /// <summary>Puts the listener on the window just opened; returns null, or why it could not be done.</summary>
    public static string? Install()
    {
        Listening = false;
        if (!_resolved)
        {
            _resolved = true;
            _unavailable = Resolve();
        }
        if (_unavailable != null) return _unavailable;
        try
        {
            nint window = _getContext();
            if (window == 0) return "the window has no current context";
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnMouseButton;
            var previous = _setCallback(window, ours);
            // A window that already has this listener keeps the callback it hands on to.
            if ((nint)previous != (nint)ours) _previous = previous;
            Interlocked.Exchange(ref _leftPresses, 0);
            Listening = true;
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return e.Message;
        }
    }

    private static string? Resolve()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return "button events are read from the window's state on this system";
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            string? path = LoadedPath("libraylib");
            if (path == null) return "the raylib library was not found among the loaded libraries";
            var symbols = ElfSymbols.Read(path, "GetKeyPressed", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols == null) return "the raylib library has no symbol table for its window functions";
            if (!NativeLibrary.TryGetExport(library, "GetKeyPressed", out var anchor)) return "the raylib library exports no GetKeyPressed";
            nint bias = anchor - (nint)symbols["GetKeyPressed"];
            _getContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)symbols["glfwGetCurrentContext"]);
            _setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
                delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return e.Message;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // Button 0 is the left button; action 1 is a press.
        if (button == 0 && action == 1) Interlocked.Increment(ref _leftPresses);
        if (_previous != null) _previous(window, button, action, mods);
    }

    private static string? LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string path = line[slash..].Trim();
            if (Path.GetFileName(path).StartsWith(name + ".so", StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Reads the addresses of named functions from the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    /// <summary>The value of each of <paramref name="names"/>; null when the file is no such ELF file or lacks one of them.</summary>
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        byte[] elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return null;
        var span = elf.AsSpan();
        ulong sectionTable = BitConverter.ToUInt64(span[0x28..]);
        int entrySize = BitConverter.ToUInt16(span[0x3A..]);
        int count = BitConverter.ToUInt16(span[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int header = checked((int)sectionTable + i * entrySize);
            if (header + 64 > elf.Length) return null;
            uint type = BitConverter.ToUInt32(span[(header + 4)..]);
            if (type != 2) continue; // the full symbol table, not the dynamic one
            long offset = (long)BitConverter.ToUInt64(span[(header + 0x18)..]);
            long size = (long)BitConverter.ToUInt64(span[(header + 0x20)..]);
            int link = (int)BitConverter.ToUInt32(span[(header + 0x28)..]);
            int stringsHeader = checked((int)sectionTable + link * entrySize);
            long strings = (long)BitConverter.ToUInt64(span[(stringsHeader + 0x18)..]);
            for (long s = offset; s + 24 <= offset + size && s + 24 <= elf.Length; s += 24)
            {
                int nameAt = checked((int)(strings + BitConverter.ToUInt32(span[(int)s..])));
                int end = nameAt;
                while (end < elf.Length && elf[end] != 0) end++;
                string name = System.Text.Encoding.ASCII.GetString(elf, nameAt, end - nameAt);
                if (wanted.Contains(name)) found[name] = BitConverter.ToUInt64(span[(int)(s + 8)..]);
            }
        }
        return found.Count == wanted.Count ? found : null;
    }
}
