using System.Numerics;

namespace Torvane.Platform.Rendering;

/// <summary>The shapes the renderer can draw.</summary>
public enum MeshShape { Box, Wedge, Cylinder, Sphere, Capsule, Torus, Plane, Custom }

/// <summary>
/// A mesh: a primitive shape fitted into a box of <see cref="Size"/> metres centred on the
/// object's origin, or triangles given as data (<see cref="Vertices"/>, <see cref="Indices"/>).
/// A wedge rises from its low end at -Z to its high end at +Z (a ramp).
/// </summary>
public sealed class Mesh
{
    public MeshShape Shape { get; init; }

    /// <summary>Extent in metres along X, Y and Z (for cylinders and capsules Y is the axis).</summary>
    public Vector3 Size { get; init; } = Vector3.One;

    /// <summary>Segments around round shapes; more look smoother and cost more.</summary>
    public int Segments { get; init; } = 16;

    /// <summary>Ring thickness of a torus as a fraction of its radius.</summary>
    public float TubeFraction { get; init; } = 0.25f;

    /// <summary>Corners of a data mesh, in metres in the object's space.</summary>
    public Vector3[]? Vertices { get; init; }

    /// <summary>Three corner indices per triangle; a triangle's front is the side from which its corners run
    /// clockwise (so cross(b - a, c - a) points out of the front). Back faces are not drawn.</summary>
    public int[]? Indices { get; init; }

    /// <summary>Texture coordinates per corner of a data mesh; null projects the texture along the face's main axis (one repeat per metre).</summary>
    public Vector2[]? Uvs { get; init; }

    /// <summary>
    /// A data mesh whose corners change while it is drawn (trails, marks): its owner rewrites
    /// <see cref="Vertices"/> and <see cref="Uvs"/> in place and then raises <see cref="Revision"/>. The
    /// triangle count stays fixed; a triangle with no area draws nothing.
    /// </summary>
    public bool IsDynamic { get; init; }

    /// <summary>Raised by the owner of a dynamic mesh after a change; a renderer sends the corners again when it differs.</summary>
    public int Revision { get; set; }

    public static Mesh Box(Vector3 size) => new() { Shape = MeshShape.Box, Size = size };
    public static Mesh Wedge(Vector3 size) => new() { Shape = MeshShape.Wedge, Size = size };
    public static Mesh Cylinder(float radius, float height, int segments = 16) =>
        new() { Shape = MeshShape.Cylinder, Size = new Vector3(radius * 2f, height, radius * 2f), Segments = segments };
    public static Mesh Sphere(float radius, int segments = 16) =>
        new() { Shape = MeshShape.Sphere, Size = new Vector3(radius * 2f), Segments = segments };
    public static Mesh Capsule(float radius, float height) =>
        new() { Shape = MeshShape.Capsule, Size = new Vector3(radius * 2f, height, radius * 2f) };
    public static Mesh Torus(float radius, float tubeFraction = 0.25f, int segments = 24) =>
        new() { Shape = MeshShape.Torus, Size = new Vector3(radius * 2f, radius * 2f * tubeFraction, radius * 2f), TubeFraction = tubeFraction, Segments = segments };
    public static Mesh Plane(float width, float depth) => new() { Shape = MeshShape.Plane, Size = new Vector3(width, 0f, depth) };
    public static Mesh FromData(Vector3[] vertices, int[] indices, Vector2[]? uvs = null) =>
        new() { Shape = MeshShape.Custom, Vertices = vertices, Indices = indices, Uvs = uvs };

    /// <summary>A dynamic data mesh over the given arrays (see <see cref="IsDynamic"/>).</summary>
    public static Mesh Dynamic(Vector3[] vertices, int[] indices, Vector2[] uvs) =>
        new() { Shape = MeshShape.Custom, Vertices = vertices, Indices = indices, Uvs = uvs, IsDynamic = true };
}
