using System.Globalization;
using System.Text.Json;
using Torvane.Game.Bike.Designs;
using Torvane.Game.Menu;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Ads;

namespace Torvane.Game.Scenes;

/// <summary>
/// The game's own ads for the local ad network, in the player's language: its bikes (name, paint, and
/// for full-screen ads the bike's model on a turntable) and its courses (name and the colour of the
/// course's sky).
/// </summary>
public sealed class GameAdCreatives(Engine engine) : IAdCreativeSource
{
    private readonly Dictionary<int, CourseInfo?> _courses = new();

    /// <summary>A course as its map describes it.</summary>
    public sealed record CourseInfo(int Level, string Name, string Setting, Color Fog);

    /// <summary>
    /// Gives the local ad network of <paramref name="engine"/> the game's own ads (a replaced network is
    /// left alone), and the local services' screens the game's translations.
    /// </summary>
    public static void Install(Engine engine)
    {
        var hub = ServiceHub.Of(engine);
        hub.Localize = english => Translations.Of(engine).Get(english);
        if (hub.AdNetwork is LocalAdNetwork local && local.Creatives == null) local.Creatives = new GameAdCreatives(engine);
    }

    /// <inheritdoc/>
    public AdCreative Creative(AdFormat format, int serial)
    {
        var t = Translations.Of(engine);
        int bike = serial % 11 + 1;
        int level = (serial * 7 + (int)format * 3) % 20 + 1;
        var design = BikeCatalog.Design(bike);
        var course = Course(level);
        var paint = design.Paint;
        var swatches = new[] { paint.Paint.Color, paint.Accent.Color, paint.Rim.Color };
        string courseName = course?.Name ?? t.Format("Level {0}", level);
        Color background = Darken(course?.Fog ?? new Color(0.2f, 0.26f, 0.36f, 1f));
        bool courseAd = format == AdFormat.MediumRectangle || (format == AdFormat.Banner && serial % 2 == 1);
        if (courseAd)
        {
            return new AdCreative
            {
                Advertiser = t.Format("Torvane · Level {0}", level),
                Headline = courseName,
                Body = t.Format("Ride {0} on the {1}.", courseName, design.Name),
                CallToAction = t.Get("Ride now"),
                Background = background,
                Accent = paint.Paint.Color.WithAlpha(1f),
                Swatches = swatches,
            };
        }
        return new AdCreative
        {
            Advertiser = t.Format("Torvane garage · Bike {0}", bike),
            Headline = t.Format(format == AdFormat.Rewarded ? "Watch on and ride the {0}" : "The {0} is waiting in your garage", design.Name),
            Body = t.Format("Take it to {0}.", courseName),
            CallToAction = t.Get(format == AdFormat.Banner ? "Ride" : "Open the garage"),
            Background = background,
            Accent = paint.Paint.Color.WithAlpha(1f),
            Swatches = swatches,
            BuildModel = format == AdFormat.Banner ? null : e => ShowroomModel(e, bike),
        };
    }

    /// <summary>The course of level <paramref name="level"/> from its map's description and fog, or null when the map cannot be read.</summary>
    public CourseInfo? Course(int level)
    {
        if (_courses.TryGetValue(level, out var known)) return known;
        CourseInfo? info = null;
        using (var doc = engine.Assets.LoadDocument(GameScenes.MapAsset(level)))
        {
            if (doc != null && doc.RootElement.ValueKind == JsonValueKind.Object) info = Read(level, doc.RootElement);
        }
        _courses[level] = info;
        return info;
    }

    /// <summary>"Level 1, Morning Quay (harbour): ..." gives "Morning Quay" and "harbour".</summary>
    public static CourseInfo? Read(int level, JsonElement map)
    {
        if (!map.TryGetProperty("description", out var d) || d.ValueKind != JsonValueKind.String) return null;
        string text = d.GetString()!;
        int comma = text.IndexOf(',');
        int open = text.IndexOf('(');
        int close = text.IndexOf(')');
        if (comma < 0 || open < comma || close < open) return null;
        string name = text[(comma + 1)..open].Trim();
        string setting = text[(open + 1)..close].Trim();
        if (name.Length == 0) return null;
        var fog = new Color(0.5f, 0.6f, 0.7f, 1f);
        if (map.TryGetProperty("settings", out var s) && s.ValueKind == JsonValueKind.Object && s.TryGetProperty("fog", out var f)
            && f.ValueKind == JsonValueKind.Object && f.TryGetProperty("color", out var c) && c.ValueKind == JsonValueKind.String)
        {
            fog = Color.FromHex(c.GetString()!);
        }
        return new CourseInfo(level, name, setting, fog);
    }

    /// <summary>
    /// Bike <paramref name="bike"/> as the garage builds it, kept to its looks: meshes and lamps stay,
    /// the body, colliders, wheels, controller, sounds, effects and the rider go.
    /// </summary>
    public static SceneObject ShowroomModel(Engine engine, int bike)
    {
        var root = BikeBuilder.Build(engine, BikeCatalog.Design(bike));
        root.Tag = SceneObject.Untagged;
        root.Name = "ShowroomBike" + bike.ToString(CultureInfo.InvariantCulture);
        foreach (var o in root.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            if (o is MeshRenderer or Light) continue;
            engine.Destroy(o);
        }
        DestroyNamed(root, Bike.Rider.RiderJoints.Root);
        return root;
    }

    private static void DestroyNamed(SceneObject o, string name)
    {
        foreach (var child in o.Transform.Children.ToArray())
        {
            if (child.Object.Name == name) child.Object.Destroy();
            else DestroyNamed(child.Object, name);
        }
    }

    private static Color Darken(Color c) => new(c.R * 0.35f, c.G * 0.35f, c.B * 0.42f, 1f);
}
