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

    private const int DepthComponent = 0x1902, DepthComponent16 = 0x81A5, UnsignedShort = 0x1403;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri = (delegate* unmanaged<int, int, int, void>)Load("glTexParameteri");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Load("glTexImage2D");

    private static readonly delegate* unmanaged<void> FinishGl = (delegate* unmanaged<void>)Load("glFinish");

    public static bool Available => TexParameteri != null;

    /// <summary>Waits until OpenGL has carried out every command given so far (profiling only: it stalls the pipeline).</summary>
    public static void Finish()
    {
        if (FinishGl != null) FinishGl();
    }

    /// <summary>
    /// Gives the bound depth texture 16-bit storage of <paramref name="size"/>² texels (half the memory
    /// of the default; over a shadow map's few hundred metres a step is under a centimetre). False when
    /// OpenGL could not be reached (the texture keeps its storage).
    /// </summary>
    public static bool UseSixteenBitDepth(int size)
    {
        if (TexImage2D == null) return false;
        TexImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        return true;
    }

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

    private static void* Load(string function)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var f)) return (void*)f;
        }
        return null;
    }
}
