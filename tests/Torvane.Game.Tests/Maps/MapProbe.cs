using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Maps;

public enum ProbeMode { Idle, Swing, Spin }

/// <summary>Settings record held by a probe: a plain class of fields.</summary>
public sealed class ProbeSettings
{
    public float Speed;
    public Transform? Pivot;
}

/// <summary>A test component with one field of every kind a map can set.</summary>
public sealed class MapProbe : Behaviour
{
    public int Count;
    public float Speed { get; set; }
    public double Ratio;
    public bool Armed;
    public string Label = "";
    public ProbeMode Mode;
    public Vector3 Offset;
    public Vector2 Uv;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public int? Optional;
    public SceneObject? Target;
    public Transform? Anchor;
    public Light? Lamp;
    public MapProbe? Partner;
    public SceneObject[] Targets = [];
    public List<Transform> Path = new();
    public int[] Numbers = [];
    public ProbeSettings? Settings;
    public Material? Paint;
    public readonly int Fixed = 3;

    /// <summary>What the fields held when the engine created the component.</summary>
    public string? SeenAtCreate;

    protected override void OnCreate() => SeenAtCreate = $"{Count}:{Target?.Name}:{Targets.Length}";
}
