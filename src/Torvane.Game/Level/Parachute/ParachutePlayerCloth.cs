using Torvane.Platform.Rendering;

namespace Torvane.Game.Level.Parachute;

/// <summary>
/// Dresses the parachutist like the rider of the chosen bike whenever it becomes active: by "BikeSelDB",
/// bike 1 wears set 1, bikes 2, 3 and 8 to 11 set 2, bikes 4 to 7 set 4; any other value leaves it as it
/// is. <see cref="Mats"/> is the body mesh's material list: slot 0 the helmet, slot 1 the suit; the meshes
/// under this object that wear a slot's material are given the new one.
/// </summary>
public sealed class ParachutePlayerCloth : GameBehaviour
{
    public Material? Bike1BodyMat, Bike1HelmetMat, Bike2BodyMat, Bike2HelmetMat, Bike3BodyMat, Bike3HelmetMat, Bike4BodyMat, Bike4HelmetMat;

    /// <summary>The mesh's materials: [0] helmet, [1] suit.</summary>
    public List<Material> Mats = new();

    private readonly List<MeshRenderer> _renderers = new(32);

    protected override void OnEnable()
    {
        if (Mats.Count < 2) return;
        var (body, helmet) = Store.ReadInt(ProgressKeys.BikeSelDB) switch
        {
            1 => (Bike1BodyMat, Bike1HelmetMat),
            2 or 3 or 8 or 9 or 10 or 11 => (Bike2BodyMat, Bike2HelmetMat),
            4 or 5 or 6 or 7 => (Bike4BodyMat, Bike4HelmetMat),
            _ => (null, null),
        };
        if (body == null || helmet == null) return;
        var old = (Helmet: Mats[0], Body: Mats[1]);
        Mats[0] = helmet;
        Mats[1] = body;
        _renderers.Clear();
        Object.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers)
        {
            if (r.Material == old.Helmet) r.Material = helmet;
            else if (r.Material == old.Body) r.Material = body;
        }
        _renderers.Clear();
    }
}
