using System.Numerics;
using Raylib_cs;
using Color = Torvane.Platform.Mathematics.Color;

namespace Torvane.Platform.Desktop.Rendering;

/// <summary>A compiled shader program and quick uniform setters (the program must be enabled).</summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    private readonly Shader _shader;

    private GpuProgram(Shader shader) => _shader = shader;

    public uint Id => _shader.Id;

    /// <summary>Compiles and links; throws with a clear message when the GPU rejects the code.</summary>
    /// <exception cref="InvalidOperationException">The shaders did not compile or link on this GPU.</exception>
    public static GpuProgram Compile(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile on this GPU (OpenGL 3.3 is needed).");
        return new GpuProgram(shader);
    }

    public int Location(string uniform) => Raylib.GetShaderLocation(_shader, uniform);

    /// <summary>Program switches and uniform uploads since the process started (the renderer reads the difference per frame).</summary>
    public static long Switches, Uploads;

    public void Use()
    {
        Switches++;
        Rlgl.EnableShader(_shader.Id);
    }

    public static void Set(int loc, float v)
    {
        if (loc >= 0) Upload(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static void Set(int loc, int v)
    {
        if (loc >= 0) Upload(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public static void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Upload(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Upload(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Upload(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void Set(int loc, Color c) => Set(loc, new Vector3(c.R, c.G, c.B));

    public static void Set(int loc, Vector4[] values, int count)
    {
        if (loc < 0 || count <= 0) return;
        fixed (Vector4* p = values) Upload(loc, p, (int)ShaderUniformDataType.Vec4, count);
    }

    /// <summary>Sets a matrix given for row vectors (the engine's form); it is transposed for GLSL here.</summary>
    public static void Set(int loc, in Matrix4x4 m)
    {
        if (loc < 0) return;
        Uploads++;
        Rlgl.SetUniformMatrix(loc, ClipSpace.ForShader(m));
    }

    private static void Upload(int loc, void* value, int type, int count)
    {
        Uploads++;
        Rlgl.SetUniform(loc, value, type, count);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
