using System.Numerics;
using Raylib_cs;
using Torvane.Platform.Rendering;
using Mesh = Torvane.Platform.Rendering.Mesh;

namespace Torvane.Platform.Desktop.Rendering;

/// <summary>A geometry on the GPU: a vertex array of unshared triangle corners (position, normal, uv).</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int GlFloat = 0x1406;
    private const int Stride = MeshGeometry.FloatsPerVertex * sizeof(float);

    private GpuMesh(uint vao, uint vbo, int vertexCount, Vector3 min, Vector3 max, bool custom)
    {
        Vao = vao;
        Vbo = vbo;
        VertexCount = vertexCount;
        Center = (min + max) * 0.5f;
        HalfExtent = (max - min) * 0.5f;
        IsCustom = custom;
    }

    public uint Vao { get; private set; }
    public uint Vbo { get; private set; }
    public int VertexCount { get; }

    /// <summary>The vertex buffer's size in bytes.</summary>
    public long Bytes => (long)VertexCount * Stride;

    /// <summary>Centre and half size of the box around the geometry, in its own space.</summary>
    public Vector3 Center { get; private set; }
    public Vector3 HalfExtent { get; private set; }

    /// <summary>The corners of a dynamic mesh as last sent, and the revision they show (null for fixed meshes).</summary>
    private float[]? _corners;
    private int _revision;

    /// <summary>Built from a data mesh (dropped when its scene goes).</summary>
    public bool IsCustom { get; }

    public static GpuMesh Upload(MeshGeometry g, bool custom) =>
        Upload(g.Data, g.VertexCount, g.BoundsMin, g.BoundsMax, custom, dynamic: false);

    /// <summary>A dynamic data mesh: one buffer of fixed size whose corners are sent again when the mesh's revision moves on.</summary>
    public static GpuMesh UploadDynamic(Mesh mesh)
    {
        int corners = MeshGeometry.DynamicCorners(mesh);
        var data = new float[corners * MeshGeometry.FloatsPerVertex];
        MeshGeometry.WriteDynamic(mesh, data, out var min, out var max);
        var gpu = Upload(data, corners, min, max, custom: true, dynamic: true);
        gpu._corners = data;
        gpu._revision = mesh.Revision;
        return gpu;
    }

    /// <summary>Sends the corners of a dynamic mesh again when its revision changed; allocates nothing.</summary>
    public void Refresh(Mesh mesh)
    {
        if (_corners == null || mesh.Revision == _revision || Vbo == 0) return;
        _revision = mesh.Revision;
        MeshGeometry.WriteDynamic(mesh, _corners, out var min, out var max);
        Center = (min + max) * 0.5f;
        HalfExtent = (max - min) * 0.5f;
        fixed (float* p = _corners) Rlgl.UpdateVertexBuffer(Vbo, p, _corners.Length * sizeof(float), 0);
    }

    private static GpuMesh Upload(float[] corners, int vertexCount, Vector3 min, Vector3 max, bool custom, bool dynamic)
    {
        if (vertexCount == 0) return new GpuMesh(0, 0, 0, Vector3.Zero, Vector3.Zero, custom);
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        fixed (float* p = corners) vbo = Rlgl.LoadVertexBuffer(p, corners.Length * sizeof(float), dynamic);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, GlFloat, false, Stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 2, GlFloat, false, Stride, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
        for (uint i = 0; i < InstanceBuffer.Attributes; i++)
        {
            Rlgl.EnableVertexAttribute(InstanceBuffer.FirstLocation + i);
            Rlgl.SetVertexAttributeDivisor(InstanceBuffer.FirstLocation + i, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return new GpuMesh(vao, vbo, vertexCount, min, max, custom);
    }

    public void Dispose()
    {
        if (Vao != 0) Rlgl.UnloadVertexArray(Vao);
        if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
        Vao = Vbo = 0;
    }
}

/// <summary>
/// Per-instance data of one frame in one GPU buffer: 24 floats per instance (three rows of the
/// model matrix for column vectors, colour, texture offset and scale; emission and three spare).
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    public const uint FirstLocation = 10;
    public const uint Attributes = 6;
    public const int Floats = 24;
    private const int Stride = Floats * sizeof(float);

    private float[] _data;
    private int _gpuCapacity;

    public InstanceBuffer(int capacity)
    {
        _data = new float[capacity * Floats];
        Allocate(capacity);
    }

    public uint Id { get; private set; }

    public int Count { get; private set; }

    /// <summary>The GPU buffer's size in bytes.</summary>
    public long Bytes => (long)_gpuCapacity * Stride;

    public void Clear() => Count = 0;

    /// <summary>Makes room for <paramref name="instances"/> instances on both sides, so adding them allocates nothing.</summary>
    public void Reserve(int instances)
    {
        if (_data.Length < instances * Floats) Array.Resize(ref _data, instances * Floats);
        if (_gpuCapacity < instances)
        {
            if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
            Allocate(instances);
        }
    }

    /// <summary>Adds an instance; returns its index.</summary>
    public int Add(in Matrix4x4 model, in Vector4 color, in Vector4 uv, float emission)
    {
        if ((Count + 1) * Floats > _data.Length) Array.Resize(ref _data, _data.Length * 2);
        int o = Count * Floats;
        var d = _data;
        d[o] = model.M11; d[o + 1] = model.M21; d[o + 2] = model.M31; d[o + 3] = model.M41;
        d[o + 4] = model.M12; d[o + 5] = model.M22; d[o + 6] = model.M32; d[o + 7] = model.M42;
        d[o + 8] = model.M13; d[o + 9] = model.M23; d[o + 10] = model.M33; d[o + 11] = model.M43;
        d[o + 12] = color.X; d[o + 13] = color.Y; d[o + 14] = color.Z; d[o + 15] = color.W;
        d[o + 16] = uv.X; d[o + 17] = uv.Y; d[o + 18] = uv.Z; d[o + 19] = uv.W;
        d[o + 20] = emission; d[o + 21] = 0f; d[o + 22] = 0f; d[o + 23] = 0f;
        return Count++;
    }

    /// <summary>Copies instance <paramref name="index"/> to the end; returns the copy's index.</summary>
    public int Copy(int index)
    {
        if ((Count + 1) * Floats > _data.Length) Array.Resize(ref _data, _data.Length * 2);
        Array.Copy(_data, index * Floats, _data, Count * Floats, Floats);
        return Count++;
    }

    /// <summary>Sends instances [<paramref name="from"/>, Count) to the start of the GPU buffer.</summary>
    public void Upload(int from)
    {
        int n = Count - from;
        if (n <= 0) return;
        if (n > _gpuCapacity)
        {
            if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
            Allocate(Math.Max(n, _gpuCapacity * 2));
        }
        fixed (float* p = &_data[from * Floats]) Rlgl.UpdateVertexBuffer(Id, p, n * Stride, 0);
    }

    /// <summary>Points the bound vertex array's instance attributes at the run starting at <paramref name="first"/>.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(Id);
        int baseOffset = first * Stride;
        for (uint i = 0; i < Attributes; i++)
        {
            Rlgl.SetVertexAttribute(FirstLocation + i, 4, GpuMesh.GlFloat, false, Stride, baseOffset + (int)i * 16);
        }
    }

    private void Allocate(int capacity)
    {
        _gpuCapacity = capacity;
        Id = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
    }

    public void Dispose()
    {
        if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
        Id = 0;
    }
}
