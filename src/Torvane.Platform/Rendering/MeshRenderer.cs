using Torvane.Platform.Scene;

namespace Torvane.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh Mesh { get; set; } = Mesh.Box(System.Numerics.Vector3.One);

    public Material Material { get; set; } = new();

    public bool CastShadows { get; set; } = true;

    protected override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    protected override void OnDisable() => RenderWorld.Of(Engine).Remove(this);
}
