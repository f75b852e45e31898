using System.Runtime.InteropServices;

namespace Torvane.Platform.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls rlgl does not wrap, taken straight from the system's OpenGL library (GL 1.x
/// entry points, which it exports on every desktop). Without it the renderer takes slower paths.
/// </summary>
internal static unsafe class GlDirect
{
    private const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, Lequal = 0x0203;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri = Load();

    public static bool Available => TexParameteri != null;

    /// <summary>
    /// Makes the bound depth texture compare on lookup with bilinear filtering, so one lookup from a
    /// sampler2DShadow gives a 2×2 filtered shadow test. False when OpenGL could not be reached.
    /// </summary>
    public static bool UseDepthCompare()
    {
        if (TexParameteri == null) return false;
        TexParameteri(Texture2D, CompareMode, CompareRefToTexture);
        TexParameteri(Texture2D, CompareFunc, Lequal);
        TexParameteri(Texture2D, MinFilter, Linear);
        TexParameteri(Texture2D, MagFilter, Linear);
        return true;
    }

    private static delegate* unmanaged<int, int, int, void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var f))
                return (delegate* unmanaged<int, int, int, void>)f;
        }
        return null;
    }
}
