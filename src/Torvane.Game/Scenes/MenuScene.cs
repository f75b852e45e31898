/*
 * Builds the garage stage in code and joins it to the menu. Build creates the menu object switched
 * off, BuildStage fills the script's stage fields (the bike's mounting point, the bike list, the
 * music), MenuScreens receives the same script with the stage's turning control, and the menu is
 * switched on last. That order matters, because the script should find its fields set when its
 * object becomes active. Mesh and Lamp are the small factories with which BuildStage makes its
 * coloured parts and point lights.
 */
using Torvane.Game.Content.Sounds;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Bike.Cameras;
using Torvane.Game.Bike.Designs;
using Torvane.Game.Core;
using Torvane.Game.Data;
using Torvane.Game.Menu;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Audio.Synth;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Scenes;

/// <summary>
/// Build index 1, "MenuBike": the garage stage (a lit turntable with the bike on show, the follow
/// camera, the music) and the menu's screens, all driven by one <see cref="MenuScript"/> on "Menu".
/// </summary>
public static class MenuScene
{
    /// <summary>Height of the turntable's top above the floor, metres.</summary>
    public const float StandHeight = 0.12f;

    public static void Build(Engine engine)
    {
        var menuObject = engine.CreateObject("Menu", active: false);
        var menu = menuObject.AddComponent<MenuScript>();
        var showcase = BuildStage(engine, menu);
        MenuScreens.Build(engine, menu, showcase);
        menuObject.SetActive(true);
    }

    /// <summary>The garage stage: floor, turntable with <see cref="MenuScript.Target"/>, lights, camera and music; returns the stand's turning control.</summary>
    private static CameraRot BuildStage(Engine engine, MenuScript menu)
    {
        var render = RenderSettings.Of(engine);
        render.Sky = Sky.Sunset;
        render.FogDensity = 0.004f;

        var sun = engine.CreateObject("Sun");
        var sunLight = sun.AddComponent<Light>();
        sunLight.Kind = LightKind.Directional;
        sunLight.Intensity = 1.1f;
        sunLight.Shadows = true;
        sun.Transform.Rotation = Rotations.FromEuler(50f, -35f, 0f);

        // The mesh type is written with its namespace because the helper method Mesh below hides
        // the plain name in calls like this one. The disc is 0.1 m thick and centred at -0.05 m,
        // so its upper face is at height 0, from which the stand is measured.
        var floor = Mesh(engine, "Floor", null, Platform.Rendering.Mesh.Cylinder(30f, 0.1f, 48), "#2b2f38");
        floor.Transform.Position = new Vector3(0f, -0.05f, 0f);
        floor.GetComponent<MeshRenderer>()!.Material.Texture = "concrete";

        // The turntable: a dark base, a lit ring and the turning top (turned by the showcase control).
        Mesh(engine, "StandBase", null, Platform.Rendering.Mesh.Cylinder(2.6f, StandHeight * 0.5f, 48), "#1b1e24")
            .Transform.Position = new Vector3(0f, StandHeight * 0.25f, 0f);
        var ring = Mesh(engine, "StandRing", null, Platform.Rendering.Mesh.Torus(2.62f, 0.02f, 64), "#ff8a1f");
        ring.Transform.Position = new Vector3(0f, StandHeight * 0.55f, 0f);
        ring.GetComponent<MeshRenderer>()!.Material.Emission = 1.4f;
        // The origin is at 0.06 m, where the base ends. The top is 0.06 m thick and centred 0.03 m
        // higher, so it ends at 0.12 m, which is StandHeight. Children of this object turn with
        // it, while the base and the ring stay still.
        var stand = engine.CreateObject("Stand");
        stand.Transform.Position = new Vector3(0f, StandHeight * 0.5f, 0f);
        var top = Mesh(engine, "Top", stand, Platform.Rendering.Mesh.Cylinder(2.45f, StandHeight * 0.5f, 48), "#3a404c");
        top.Transform.LocalPosition = new Vector3(0f, StandHeight * 0.25f, 0f);
        top.GetComponent<MeshRenderer>()!.Material.Texture = "plate";
        var target = engine.CreateObject("Target", stand);
        // The bike's root rides at axle height above its tyres' contact.
        target.Transform.LocalPosition = new Vector3(0f, StandHeight * 0.5f + BikeBuilder.RideHeight, 0f);
        menu.Target = target.Transform;

        // Warm and cool lamps around the stand.
        Lamp(engine, "LampKey", new Vector3(3.2f, 5.5f, -3.6f), Color.FromHex("#ffd6a0"), 2.2f);
        Lamp(engine, "LampRim", new Vector3(-3.4f, 5f, 3.4f), Color.FromHex("#7fb2ff"), 1.8f);

        // The camera follows a fixed pivot beside the stand; the showcase control raises or lowers it.
        var pivot = engine.CreateObject("CameraPivot");
        pivot.Transform.SetPositionAndRotation(new Vector3(-0.5f, 0.35f, -0.85f), Rotations.FromEuler(0f, -62f, 0f));
        var camera = engine.CreateObject("MenuCamera");
        camera.AddComponent<Camera>().FieldOfView = 42f;
        camera.AddComponent<AudioListener>();
        var follow = camera.AddComponent<SmoothFollowMenu>();
        follow.target = pivot.Transform;
        follow.distance = 6.4f;
        follow.height = 1.4f;
        follow.rotationDamping = 3f;
        follow.heightDamping = 2f;
        follow.wantedRotationAngle = pivot.Transform.EulerAngles.Y;
        // With the pivot at 0.35 m and a height of 1.4 m the camera aims for 1.75 m. Both wanted
        // values start at the pose set below, so the damped follow has no distance to make up when
        // the menu opens.
        follow.wantedHeight = pivot.Transform.Position.Y + follow.height;
        // The pivot is only yawed, so its forward vector is level and the 6.4 m are measured along
        // the ground.
        var behind = Vector3.Transform(Vector3.UnitZ, pivot.Transform.Rotation);
        camera.Transform.Position = pivot.Transform.Position - behind * follow.distance + Vector3.UnitY * follow.height;
        camera.Transform.LookAt(pivot.Transform.Position);

        var showcase = stand.AddComponent<CameraRot>();
        // The control turns the whole stand, and with it whatever is mounted at Target.
        showcase.CarCamObj = stand.Transform;
        showcase.SmoothFollowCamera = camera;

        var bikes = new GarageBike?[BikeRatings.Count];
        for (int n = 1; n <= BikeRatings.Count; n++)
        {
            var template = BikeTemplates.Get(n);
            var rating = BikeRatings.Of(n);
            // Bikes are numbered from 1 but stored from 0, so bike 3 is in slot 2. Instantiate is
            // handed over uncalled: no bike is created here, only the means to create one.
            bikes[n - 1] = new GarageBike(BikeCatalog.Design(n).Name, rating.Power, rating.Handling, rating.Braking, template.Instantiate);
        }
        menu.BikeArray = bikes;

        var music = engine.CreateObject("BackgroundMusic");
        var source = music.AddComponent<AudioSource>();
        source.Clip = GameSounds.Of(engine).Get(GameSounds.MenuMusic);
        source.Loop = true;
        source.Volume = 0.45f;
        source.SpatialBlend = 0f;
        source.PlayOnEnable = true;
        menu.BackgroundMusic = music;
        return showcase;
    }

    /// <summary>
    /// Gives each part a material of its own, so the texture or emission set on one part afterwards
    /// does not show on another. A null parent leaves the object at the top level.
    /// </summary>
    private static SceneObject Mesh(Engine engine, string name, SceneObject? parent, Mesh mesh, string color)
    {
        var o = engine.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material { Name = name, Color = Color.FromHex(color) };
        return o;
    }

    private static void Lamp(Engine engine, string name, Vector3 position, Color color, float intensity)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = position;
        var light = o.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Intensity = intensity;
        // Both lamps hang about 7 m from the stand's centre (7.3 m and 6.9 m), so a much shorter
        // range would leave the bike unlit by them.
        light.Range = 9f;
        light.Shadows = false;
    }
}
