using Torvane.Platform.Rendering;

namespace Torvane.Game.Level.Props;

/// <summary>
/// Fits shadows to the device when it starts: with more than 2000 MB of memory the light casts hard
/// shadows and the quality level is 2; otherwise no shadows and quality level 0. Without a light set
/// in <see cref="DirectinlaLighttt"/> it takes the scene's sun, or else the first light it finds.
/// </summary>
public sealed class SetShadowSettt : GameBehaviour
{
    /// <summary>Memory in megabytes above which a device gets shadows.</summary>
    public const int ShadowMemoryMb = 2000;

    public Light? DirectinlaLighttt;

    protected override void OnCreate() => FindLight();

    protected override void OnStart()
    {
        // A light switched on later in the same activation (a map's sun) is found now.
        FindLight();
        bool shadows = Engine.Device.SystemMemoryMb > ShadowMemoryMb;
        RenderSettings.Of(Engine).QualityLevel = shadows ? 2 : 0;
        if (DirectinlaLighttt != null) DirectinlaLighttt.Shadows = shadows;
        else Log.Warning($"Shadow settings on '{Object.Path}' found no light; only the quality level was set.");
    }

    private void FindLight() => DirectinlaLighttt ??= RenderWorld.Of(Engine).Sun ?? Engine.FindComponent<Light>();
}
