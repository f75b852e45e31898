/*
 * Collects textured, coloured quads in a CPU array, copies them to one GPU vertex buffer and draws
 * ranges of them. A frame runs Clear, then Add per quad, then Upload, then Draw with indices in
 * the order of the Add calls. Draw reads only the GPU buffer, so quads added after Upload do not
 * show until the next one. Both stores keep their grown size between frames.
 */
using System.Numerics;
using Raylib_cs;

namespace Torvane.Platform.Desktop.Rendering;

/// <summary>
/// Camera-facing quads built on the CPU each frame (particles, light glows) in one dynamic vertex
/// buffer: position (3), uv (2), colour (4) per corner, six corners a quad.
/// </summary>
internal sealed unsafe class SpriteBatch : IDisposable
{
    public const int FloatsPerCorner = 9;
    private const int Stride = FloatsPerCorner * sizeof(float);
    public const int MaxQuads = 32768;

    private float[] _data = new float[1024 * 6 * FloatsPerCorner];
    private int _gpuCapacity;

    public SpriteBatch()
    {
        Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(Vao);
        _gpuCapacity = 1024;
        Vbo = Rlgl.LoadVertexBuffer(null, _gpuCapacity * 6 * Stride, true);
        SetPointers();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public uint Vao { get; }
    public uint Vbo { get; private set; }

    /// <summary>Quads written this frame.</summary>
    public int Quads { get; private set; }

    public void Clear() => Quads = 0;

    /// <summary>Adds a quad centred at <paramref name="center"/> spanning ±right and ±up.</summary>
    public void Add(Vector3 center, Vector3 right, Vector3 up, Vector4 color)
    {
        // Past the limit new quads are dropped silently; those already added stay.
        if (Quads >= MaxQuads) return;
        int need = (Quads + 1) * 6 * FloatsPerCorner;
        // One doubling is enough because a call adds one quad: the 1025th needs 55350 floats and
        // the array goes from 55296 to 110592.
        if (need > _data.Length) Array.Resize(ref _data, _data.Length * 2);
        int o = Quads * 6 * FloatsPerCorner;
        var a = center - right - up; var b = center - right + up; var c = center + right + up; var d = center + right - up;
        // Triangles a-b-c and a-c-d share the diagonal; v is 0 along the +up edge.
        Corner(ref o, a, 0f, 1f, color);
        Corner(ref o, b, 0f, 0f, color);
        Corner(ref o, c, 1f, 0f, color);
        Corner(ref o, a, 0f, 1f, color);
        Corner(ref o, c, 1f, 0f, color);
        Corner(ref o, d, 1f, 1f, color);
        Quads++;
    }

    private void Corner(ref int o, Vector3 p, float u, float v, Vector4 c)
    {
        var d = _data;
        d[o] = p.X; d[o + 1] = p.Y; d[o + 2] = p.Z; d[o + 3] = u; d[o + 4] = v;
        d[o + 5] = c.X; d[o + 6] = c.Y; d[o + 7] = c.Z; d[o + 8] = c.W;
        o += FloatsPerCorner;
    }

    public void Upload()
    {
        if (Quads == 0) return;
        if (Quads > _gpuCapacity)
        {
            Rlgl.UnloadVertexBuffer(Vbo);
            // From 1024, 1500 quads give room for 2048, but 5000 give exactly 5000.
            _gpuCapacity = Math.Max(Quads, _gpuCapacity * 2);
            Rlgl.EnableVertexArray(Vao);
            Vbo = Rlgl.LoadVertexBuffer(null, _gpuCapacity * 6 * Stride, true);
            // The vertex array still refers to the deleted buffer, so the attributes must be set
            // again while it and the new buffer are bound.
            SetPointers();
            Rlgl.DisableVertexArray();
        }
        fixed (float* p = _data) Rlgl.UpdateVertexBuffer(Vbo, p, Quads * 6 * Stride, 0);
    }

    /// <summary>Draws quads [<paramref name="first"/>, first + count).</summary>
    public void Draw(int first, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableVertexArray(Vao);
        Rlgl.DrawVertexArray(first * 6, count * 6);
        Rlgl.DisableVertexArray();
    }

    private static void SetPointers()
    {
        // Locations and order match SpriteVertex; byte offsets are 0, 12 and 20 in a 36-byte
        // corner.
        Rlgl.SetVertexAttribute(0, 3, GpuMesh.GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GpuMesh.GlFloat, false, Stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, GpuMesh.GlFloat, false, Stride, 5 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(Vao);
        Rlgl.UnloadVertexBuffer(Vbo);
    }
}
