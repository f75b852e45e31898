using Torvane.Platform.Audio;
using Torvane.Platform.Rendering;

namespace Torvane.Game.Bike;

/// <summary>
/// The police bike's flashing lights and siren. While <see cref="activeLight"/> is set the lights run
/// a twelve-step pattern (red, off, red, off, blue, off, blue, off, then four dark steps) at
/// <see cref="time"/> steps per second and the siren sounds; cleared, every light is dark and the
/// siren is muted, with a new siren picked for the next time. A lamp mesh on a light's own object
/// glows while its light is on.
/// </summary>
public sealed class PoliceLights : GameBehaviour
{
    /// <summary>Emission of a lamp mesh whose light is on and off.</summary>
    public const float LampOn = 1f, LampOff = 0.12f;

    /// <summary>Steps of the pattern; it starts again after the last.</summary>
    public const int Steps = 12;

    /// <summary>Lights and siren on.</summary>
    public bool activeLight = true;

    /// <summary>Pattern steps per second.</summary>
    public float time = 20f;

    public AudioSource? policeAudioSource;

    /// <summary>The siren sounds one of these is picked from.</summary>
    public AudioClip[] policeAudioClips = [];

    public Light[] RedLights = [];
    public Light[] BlueLights = [];

    /// <summary>Counts down from 1 to the next step.</summary>
    public float timer;

    /// <summary>Step of the pattern, 1..12 (0 before the first).</summary>
    public int lightNum;

    protected override void OnCreate()
    {
        if (policeAudioClips.Length == 0 || policeAudioSource == null) return;
        policeAudioSource.Clip = RandomClip();
        policeAudioSource.Play();
    }

    protected override void OnFrame()
    {
        if (activeLight)
        {
            timer = MathF.Max(0f, timer - Time.Delta * time);
            if (timer <= 0f)
            {
                lightNum = lightNum + 1 >= Steps + 1 ? 1 : lightNum + 1;
                timer = 1f;
            }
            if (policeAudioSource != null)
            {
                policeAudioSource.Mute = false;
                if (!policeAudioSource.IsPlaying) policeAudioSource.Play();
            }
            switch (lightNum)
            {
                case 1 or 3:
                    Switch(RedLights, true);
                    Switch(BlueLights, false);
                    break;
                case 5 or 7:
                    Switch(BlueLights, true);
                    Switch(RedLights, false);
                    break;
                case 2 or 4 or 6 or 8:
                    Switch(RedLights, false);
                    Switch(BlueLights, false);
                    break;
            }
        }
        else
        {
            if (policeAudioSource != null && !policeAudioSource.Mute)
            {
                var clip = RandomClip();
                if (clip != null) policeAudioSource.Clip = clip;
                policeAudioSource.Mute = true;
            }
            Switch(RedLights, false);
            Switch(BlueLights, false);
        }
    }

    private AudioClip? RandomClip() =>
        policeAudioClips.Length == 0 ? null : policeAudioClips[Engine.Random.Range(0, policeAudioClips.Length)];

    private static void Switch(Light[] lights, bool on)
    {
        foreach (var light in lights)
        {
            if (light == null) continue;
            light.Enabled = on;
            var lamp = light.Object.GetComponent<MeshRenderer>();
            if (lamp != null) lamp.Material.Emission = on ? LampOn : LampOff;
        }
    }
}
