using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Torvane.Platform.Rendering;

namespace Torvane.Platform.Physics;

/// <summary>
/// The convex hull of a <see cref="Mesh"/> (a ramp's wedge, a rock). Any mesh works; dents are filled
/// in. Cheap enough for moving bodies.
/// </summary>
public sealed class ConvexMeshCollider : Collider
{
    private Mesh _mesh = Mesh.Box(Vector3.One);

    /// <summary>The mesh whose hull this is. Default a 1 m box.</summary>
    /// <exception cref="ArgumentNullException">The value is null.</exception>
    public Mesh Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value ?? throw new ArgumentNullException(nameof(value));
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var points = MeshGeometry.HullPoints(_mesh);
        var j = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) j[i] = points[i].ToJ();
        into.Add(Wrap(new PointCloudShape(j), position, rotation, scale));
    }

    internal override Vector3 BuildStaticShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var points = MeshGeometry.HullPoints(_mesh);
        var j = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) j[i] = ((points[i] + Center) * scale).ToJ();
        into.Add(new OwnedHull(this, j));
        return Vector3.Zero;
    }
}

/// <summary>
/// The triangles of a <see cref="Mesh"/> as they are (terrain, tunnels, half-pipes). Triangles have no
/// volume, so this collider belongs on static geometry or a kinematic body; on a moving dynamic body it
/// collides as its convex hull instead (and says so in the log).
/// </summary>
public sealed class TriangleMeshCollider : Collider
{
    private Mesh _mesh = Mesh.Plane(10f, 10f);
    private bool _warned;

    /// <summary>The mesh whose triangles collide. Default a 10 m × 10 m plane.</summary>
    /// <exception cref="ArgumentNullException">The value is null.</exception>
    public Mesh Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value ?? throw new ArgumentNullException(nameof(value));
            ShapeChanged();
        }
    }

    internal override bool HasVolume => AsHull;

    private bool AsHull => AttachedBody is { IsKinematic: false };

    internal override bool MoveShapes(Vector3 position, Quaternion rotation, Vector3 scale) => AsHull && base.MoveShapes(position, rotation, scale);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (AsHull)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"The triangle mesh of '{Object.Name}' is on a moving body; it collides as its convex hull.");
            }
            var points = MeshGeometry.HullPoints(_mesh);
            var hull = new JVector[points.Length];
            for (int i = 0; i < points.Length; i++) hull[i] = points[i].ToJ();
            into.Add(Wrap(new PointCloudShape(hull), position, rotation, scale));
            return;
        }
        var (vertices, indices) = MeshGeometry.Triangles(_mesh);
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            placed[i] = (position + Vector3.Transform((vertices[i] + Center) * scale, rotation)).ToJ();
        }
        var triangles = new TriangleMesh(placed, indices, ignoreDegenerated: true);
        int count = triangles.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new OwnedTriangle(this, triangles, i));
    }
}
