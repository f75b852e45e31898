using System.Numerics;

namespace Torvane.Platform.Rendering;

/// <summary>The shapes the renderer can draw.</summary>
public enum MeshShape
{
    /// <summary>A box filling <see cref="Mesh.Size"/>.</summary>
    Box,
    /// <summary>A ramp: a box cut on the diagonal, low at -Z and high at +Z.</summary>
    Wedge,
    /// <summary>A cylinder standing on the Y axis.</summary>
    Cylinder,
    /// <summary>A sphere (an ellipsoid when the size is not even).</summary>
    Sphere,
    /// <summary>A cylinder with round caps, standing on the Y axis.</summary>
    Capsule,
    /// <summary>A ring lying in the XZ plane around the Y axis.</summary>
    Torus,
    /// <summary>A flat rectangle in the XZ plane, facing up (+Y).</summary>
    Plane,
    /// <summary>Triangles given as data (<see cref="Mesh.Vertices"/>, <see cref="Mesh.Indices"/>).</summary>
    Custom,
}

/// <summary>
/// A mesh: a primitive shape fitted into a box of <see cref="Size"/> metres centred on the
/// object's origin, or triangles given as data (<see cref="Vertices"/>, <see cref="Indices"/>).
/// A wedge rises from its low end at -Z to its high end at +Z (a ramp).
/// </summary>
public sealed class Mesh
{
    /// <summary>Which shape this is; <see cref="MeshShape.Box"/> by default.</summary>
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

    /// <summary>A box of <paramref name="size"/> metres along X, Y and Z, centred on the object's
    /// origin.</summary>
    public static Mesh Box(Vector3 size) => new() { Shape = MeshShape.Box, Size = size };
    /// <summary>A ramp of <paramref name="size"/> metres, centred on the origin, rising from its low end at
    /// -Z to its full height at +Z.</summary>
    public static Mesh Wedge(Vector3 size) => new() { Shape = MeshShape.Wedge, Size = size };
    /// <summary>A cylinder on the Y axis, centred on the origin.</summary>
    /// <param name="radius">Radius in metres.</param>
    /// <param name="height">Height in metres along Y.</param>
    /// <param name="segments">Sides around the axis; 16 by default.</param>
    public static Mesh Cylinder(float radius, float height, int segments = 16) =>
        new() { Shape = MeshShape.Cylinder, Size = new Vector3(radius * 2f, height, radius * 2f), Segments = segments };
    /// <summary>A sphere centred on the origin.</summary>
    /// <param name="radius">Radius in metres.</param>
    /// <param name="segments">Segments around; 16 by default.</param>
    public static Mesh Sphere(float radius, int segments = 16) =>
        new() { Shape = MeshShape.Sphere, Size = new Vector3(radius * 2f), Segments = segments };
    /// <summary>A capsule on the Y axis, centred on the origin.</summary>
    /// <param name="radius">Radius of the tube and its caps, in metres.</param>
    /// <param name="height">Height in metres along Y, caps included.</param>
    public static Mesh Capsule(float radius, float height) =>
        new() { Shape = MeshShape.Capsule, Size = new Vector3(radius * 2f, height, radius * 2f) };
    /// <summary>A ring in the XZ plane around the Y axis, centred on the origin.</summary>
    /// <param name="radius">Outer radius in metres.</param>
    /// <param name="tubeFraction">Thickness of the ring as a fraction of the outer radius; 0.25 by
    /// default.</param>
    /// <param name="segments">Segments around the ring; 24 by default.</param>
    public static Mesh Torus(float radius, float tubeFraction = 0.25f, int segments = 24) =>
        new() { Shape = MeshShape.Torus, Size = new Vector3(radius * 2f, radius * 2f * tubeFraction, radius * 2f), TubeFraction = tubeFraction, Segments = segments };
    /// <summary>A flat rectangle in the XZ plane facing up (+Y), centred on the origin.</summary>
    /// <param name="width">Extent along X in metres.</param>
    /// <param name="depth">Extent along Z in metres.</param>
    public static Mesh Plane(float width, float depth) => new() { Shape = MeshShape.Plane, Size = new Vector3(width, 0f, depth) };
    /// <summary>A mesh of triangles given as data, in metres in the object's space (see
    /// <see cref="Indices"/> for the winding).</summary>
    /// <param name="vertices">The corners.</param>
    /// <param name="indices">Three corner indices per triangle.</param>
    /// <param name="uvs">Texture coordinates per corner, or <c>null</c> to project the texture along each
    /// face's main axis.</param>
    public static Mesh FromData(Vector3[] vertices, int[] indices, Vector2[]? uvs = null) =>
        new() { Shape = MeshShape.Custom, Vertices = vertices, Indices = indices, Uvs = uvs };

    /// <summary>A dynamic data mesh over the given arrays (see <see cref="IsDynamic"/>).</summary>
    public static Mesh Dynamic(Vector3[] vertices, int[] indices, Vector2[] uvs) =>
        new() { Shape = MeshShape.Custom, Vertices = vertices, Indices = indices, Uvs = uvs, IsDynamic = true };
}
