using Torvane.Platform.Scene;

namespace Torvane.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The mesh drawn; a 1 m box by default.</summary>
    public Mesh Mesh { get; set; } = Mesh.Box(System.Numerics.Vector3.One);

    /// <summary>The surface it is drawn with; a plain white material by default.</summary>
    public Material Material { get; set; } = new();

    /// <summary>Whether the mesh casts shadows from the sun; true by default.</summary>
    public bool CastShadows { get; set; } = true;

    /// <inheritdoc/>
    protected override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => RenderWorld.Of(Engine).Remove(this);
}
