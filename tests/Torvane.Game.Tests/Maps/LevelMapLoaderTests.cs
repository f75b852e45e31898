/*
 * Exercises LevelMapLoader from JSON text or files through to the finished object tree: prefabs,
 * component fields, materials, settings, includes and error reports. Many tests go through Load,
 * which uses Loader to add MapProbe to the default component registry, and then read the returned
 * map's Errors, Warnings and objects found by path. Two outcomes are kept apart: a bad entry
 * leaves a usable map with an error listed in it, while malformed JSON or a missing map gives
 * null. Tests that need files write them to a temporary folder of their own and delete it at the
 * end.
 */
using System.Numerics;
using Torvane.Game.Tests.Services;
using Torvane.Game.Content.Maps;
using Torvane.Platform;
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;

namespace Torvane.Game.Tests.Maps;

public class LevelMapLoaderTests
{
    /// <summary>
    /// MapProbe has to be registered before the loader is used, because a map names its components
    /// by type and an unregistered name is reported as an unknown component type.
    /// </summary>
    private static LevelMapLoader Loader(Engine engine)
    {
        var registry = ComponentRegistry.CreateDefault();
        registry.Register<MapProbe>();
        return new LevelMapLoader(engine, registry);
    }

    /// <summary>
    /// The name "Fixture" turns up in every error text, so the expected messages below start with
    /// "Map 'Fixture': ". The result is taken to be non-null; tests that expect null call Loader
    /// directly.
    /// </summary>
    private static LevelMap Load(Engine engine, string json) => Loader(engine).LoadJson(json, "Fixture")!;

    [Fact]
    public void A_prefab_that_contains_itself_through_its_children_is_reported_once_and_the_load_goes_on()
    {
        using var engine = GameTestKit.Engine();
        var map = Load(engine, """
        {
          "prefabs": {
            "Tower": { "children": [ { "name": "Floor" }, { "prefab": "Crane" } ] },
            "Crane": { "children": [ { "name": "Hook", "children": [ { "prefab": "Tower" } ] } ] },
            "Lamp": { "children": [ { "name": "Bulb" } ] }
          },
          "objects": [
            { "name": "T1", "prefab": "Tower" },
            { "name": "T2", "prefab": "Tower" },
            { "name": "L1", "prefab": "Lamp", "children": [ { "prefab": "Lamp" } ] },
            { "name": "After" }
          ]
        }
        """);
        // T1 and T2 both run into the same cycle, yet one error is expected, carrying the path of
        // the first instance and the chain of prefab names that closes on itself.
        Assert.Equal(["Map 'Fixture': object 'T1/Crane/Hook' children[0]: prefab 'Tower' contains itself (Tower > Crane > Tower)"], map.Errors);
        // The cut is made at the inner Tower only, so what was built on the way down to it stays,
        // in the second instance as well.
        Assert.NotNull(map.Find("T1/Crane/Hook"));
        Assert.NotNull(map.Find("T2/Crane/Hook"));
        // A prefab used again beside or inside another prefab's instance is no cycle.
        Assert.NotNull(map.Find("L1/Lamp/Bulb"));
        Assert.NotNull(map.Find("After"));
    }

    [Fact]
    public void A_map_nested_deeper_than_the_limit_is_cut_with_an_error()
    {
        using var engine = GameTestKit.Engine();
        string deep = "{ \"name\": \"Leaf\" }";
        // Each turn wraps the previous text, so Leaf ends up innermost and N199 outermost. A level
        // adds one object and one array, which with the outer object, the objects array and Leaf
        // makes 403 nested JSON levels.
        for (int i = 0; i < 200; i++) deep = $"{{ \"name\": \"N{i}\", \"children\": [ {deep} ] }}";
        var map = Loader(engine).LoadJson($"{{ \"objects\": [ {deep}, {{ \"name\": \"After\" }} ] }}", "Fixture");
        // Either the parser or the builder refuses it; nothing overflows.
        Assert.True(map == null || map.Errors.Any(e => e.Contains("nested")));
    }

    [Fact]
    public void Fields_of_every_kind_are_set_before_the_components_are_created()
    {
        using var engine = GameTestKit.Engine();
        // The probe is listed after the objects it refers to, and it also names itself as Partner.
        // Together the fields cover plain values, vectors, a colour, an enum, references, arrays
        // and nested settings objects.
        var map = Load(engine, """
        {
          "objects": [
            { "name": "Lamp", "components": [ { "type": "Light", "fields": { "Range": 7 } } ] },
            { "name": "A", "children": [ { "name": "Hook" } ] },
            {
              "name": "Probe", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [ {
                "type": "MapProbe",
                "fields": {
                  "Count": 4, "Speed": 2.5, "Ratio": 0.125, "Armed": true, "Label": "go", "Mode": "Swing",
                  "Offset": [1, 0, -1], "Uv": [0.5, 2], "Turn": [0, 90, 0], "Tint": "#ff8000", "Optional": 9,
                  "Target": "A", "Anchor": { "ref": "A/Hook" }, "Lamp": "Lamp", "Partner": "Probe",
                  "Targets": ["Lamp", "A/Hook"], "Path": ["A", "Probe"], "Numbers": [1, 2, 3],
                  "Settings": { "Speed": 3, "Pivot": "Hook" },
                  "Paint": { "color": [0, 0, 1], "texture": "stripes" }
                }
              } ]
            }
          ]
        }
        """);
        Assert.Empty(map.Errors);
        var probe = map.Find("Probe")!.GetComponent<MapProbe>()!;
        // The text begins with 4 and A, the Count and Target given in the JSON, which shows that
        // both values and references were in place when the probe recorded it.
        Assert.Equal("4:A:2", probe.SeenAtCreate);
        Assert.True(probe.IsActiveAndEnabled);
        Assert.Equal((4, 2.5f, 0.125, true, "go", ProbeMode.Swing), (probe.Count, probe.Speed, probe.Ratio, probe.Armed, probe.Label, probe.Mode));
        Assert.Equal(new Vector3(1, 0, -1), probe.Offset);
        Assert.Equal(new Vector2(0.5f, 2), probe.Uv);
        // The turn is compared by angle with a small tolerance, since rotations built from degrees
        // carry rounding errors that an exact comparison would trip over.
        Assert.True(Rotations.Angle(Rotations.FromEuler(0, 90, 0), probe.Turn) < 0.01f);
        Assert.Equal(Color.FromHex("#ff8000"), probe.Tint);
        Assert.Equal(9, probe.Optional);
        // The field's type decides what a path resolves to: the same kind of string gives the
        // object itself for Target, its Transform for Anchor and its Light component for Lamp.
        // Anchor also shows the { "ref": ... } form.
        Assert.Same(map.Find("A"), probe.Target);
        Assert.Same(map.Find("A/Hook")!.Transform, probe.Anchor);
        Assert.Same(map.Find("Lamp")!.GetComponent<Light>(), probe.Lamp);
        Assert.Equal(7f, probe.Lamp!.Range);
        Assert.Same(probe, probe.Partner);
        Assert.Equal(new[] { map.Find("Lamp"), map.Find("A/Hook") }, probe.Targets);
        Assert.Equal(new[] { map.Find("A")!.Transform, probe.Transform }, probe.Path);
        Assert.Equal(new[] { 1, 2, 3 }, probe.Numbers);
        Assert.Equal(3f, probe.Settings!.Speed);
        // References inside a nested settings object are resolved too. "Hook" is given without its
        // parent and still finds A/Hook, the one object of that name.
        Assert.Same(map.Find("A/Hook")!.Transform, probe.Settings.Pivot);
        Assert.Equal(("stripes", Color.Blue), (probe.Paint!.Texture, probe.Paint.Color));

        var t = map.Find("Probe")!.Transform;
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.Equal(90f, t.LocalEulerAngles.Y, 3);
    }

    /// <summary>
    /// Each case pairs one faulty entry with a part of the message it must give. The part is
    /// matched with Contains, so it may leave out the map name, the object path or the tail of the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Bad", "positon": [0, 0, 0] }""", "object 'Bad': unknown key \"positon\" (did you mean \"position\"?)")]
    [InlineData("""{ "name": "Bad", "position": [0, "1", 0] }""", "object 'Bad' position: expected [x, y, z], not [0,\"1\",0]")]
    [InlineData("""{ "name": "Bad", "layer": 40 }""", "object 'Bad': \"layer\" must be 0..31")]
    [InlineData("""{ "name": "Bad", "mesh": "cube" }""", "object 'Bad' mesh: unknown mesh shape 'cube'")]
    [InlineData("""{ "name": "Bad", "mesh": "box", "material": { "color": "#12345" } }""", "object 'Bad' material color: expected a colour")]
    [InlineData("""{ "name": "Bad", "mesh": "box", "material": "chrome" }""", "object 'Bad' material: unknown material 'chrome'")]
    [InlineData("""{ "name": "Bad", "mesh": "box", "material": { "texture": "chekcer" } }""", "unknown texture 'chekcer' (did you mean 'checker'?)")]
    [InlineData("""{ "name": "Bad", "components": [ { "type": "Lightt" } ] }""", "unknown component type 'Lightt' (did you mean 'Light'?)")]
    [InlineData("""{ "name": "Bad", "components": [ { "type": "MapProbe", "fields": { "count": 1 } } ] }""", "MapProbe has no field or property 'count' (did you mean 'Count'?)")]
    [InlineData("""{ "name": "Bad", "components": [ { "type": "MapProbe", "fields": { "Count": 1.5 } } ] }""", "object 'Bad' components[0] MapProbe.Count: 1.5 is not a valid Int32")]
    [InlineData("""{ "name": "Bad", "components": [ { "type": "MapProbe", "fields": { "Mode": "Fly" } } ] }""", "\"Fly\" is not one of Idle, Swing, Spin")]
    [InlineData("""{ "name": "Bad", "components": [ { "type": "MapProbe", "fields": { "Fixed": 1 } } ] }""", "MapProbe.Fixed cannot be set")]
    [InlineData("""{ "name": "Bad", "components": [ { "type": "MapProbe", "fields": { "Target": "Nowhere" } } ] }""", "MapProbe.Target: no object 'Nowhere' in the map")]
    [InlineData("""{ "name": "Bad", "components": [ { "type": "MapProbe", "fields": { "Lamp": "Good" } } ] }""", "MapProbe.Lamp: 'Good' has no Light component")]
    [InlineData("""{ "name": "Bad", "prefab": "Nothing" }""", "unknown prefab 'Nothing'")]
    [InlineData("""{ "name": "Bad", "collider": { "type": "cone" } }""", "\"type\" must be box, sphere, capsule or mesh")]
    [InlineData("""{ "name": "Bad", "collider": "mesh" }""", "a mesh collider needs the object's \"mesh\"")]
    [InlineData("""{ "name": "Bad", "children": {} }""", "\"children\" must be an array of objects")]
    [InlineData("""[1, 2]""", "objects[1]: an object entry must be a JSON object")]
    public void A_bad_entry_is_reported_once_and_the_rest_of_the_map_is_built(string entry, string expected)
    {
        using var engine = GameTestKit.Engine();
        // The faulty entry sits between two good ones, so its index is 1, which is why the case
        // without a name expects "objects[1]". With two dollar signs only double braces are filled
        // in and the single ones stay JSON.
        var map = Load(engine, $$"""{ "objects": [ { "name": "Good", "mesh": "box" }, {{entry}}, { "name": "After" } ] }""");
        // Exactly one error is allowed: a fault that set off a second message further on in the
        // load would fail here.
        var error = Assert.Single(map.Errors);
        Assert.Contains(expected, error);
        Assert.StartsWith("Map 'Fixture': ", error);
        // The same text has to reach the engine's log, not just the map's own list.
        Assert.Contains(error, engine.Lines(LogLevel.Error));
        Assert.NotNull(map.Find("Good"));
        Assert.NotNull(map.Find("After"));
        // A map with errors is still switched on, so the good objects around the bad entry are
        // live.
        Assert.True(map.Root.ActiveInHierarchy);
    }

    [Fact]
    public void Prefab_instances_override_append_and_reference_their_own_parts()
    {
        using var engine = GameTestKit.Engine();
        // RustySwing builds on Swing and reaches into its Arm by child name to change the
        // material. S2 then adds its own tag, components and child on top, which gives three
        // layers to merge. Loop names itself directly, the shortest possible cycle.
        var map = Load(engine, """
        {
          "materials": { "steel": { "color": "#808080", "texture": "checker" }, "rust": { "base": "steel", "color": "#a04010" } },
          "prefabs": {
            "Swing": {
              "tag": "street",
              "components": [ { "type": "MapProbe", "fields": { "Count": 1, "Label": "base", "Anchor": "Pivot" } } ],
              "children": [ { "name": "Pivot", "position": [0, 3, 0] }, { "name": "Arm", "mesh": "box", "material": "steel" } ]
            },
            "RustySwing": { "prefab": "Swing", "overrides": { "Arm": { "material": "rust" } } },
            "Loop": { "prefab": "Loop" }
          },
          "objects": [
            { "name": "S1", "prefab": "Swing", "position": [-5, 0, 0] },
            {
              "name": "S2", "prefab": "RustySwing", "position": [5, 0, 0], "tag": "Untagged",
              "components": [ { "type": "MapProbe", "fields": { "Count": 2 } }, { "type": "Light" } ],
              "children": [ { "name": "Extra" } ]
            },
            { "name": "L", "prefab": "Loop" }
          ]
        }
        """);
        // The predicate counts only errors about Loop, and the object that asked for it is still
        // placed, without the prefab's content.
        Assert.Single(map.Errors, e => e.Contains("prefab 'Loop' contains itself (Loop > Loop)"));
        Assert.NotNull(map.Find("L"));

        var s1 = map.Find("S1")!.GetComponent<MapProbe>()!;
        var s2 = map.Find("S2")!.GetComponent<MapProbe>()!;
        Assert.Equal(("street", 1, "base"), (s1.Object.Tag, s1.Count, s1.Label));
        // S2 changes Count from 1 to 2 and leaves Label out, so "base" comes through from the
        // prefab. Its explicit "Untagged" replaces the prefab's "street" instead of being taken
        // for a missing tag.
        Assert.Equal(("Untagged", 2, "base"), (s2.Object.Tag, s2.Count, s2.Label));
        // A component of a type the prefab already has is merged into that one, while the Light,
        // which the prefab lacks, is appended.
        Assert.Single(s2.Object.Components.OfType<MapProbe>());
        Assert.NotNull(s2.Object.GetComponent<Light>());
        // The prefab says just "Pivot", and the map holds two objects of that name. Each probe
        // must get the one inside its own instance, otherwise S2 would be tied to the pivot of S1.
        Assert.Same(map.Find("S1/Pivot")!.Transform, s1.Anchor);
        Assert.Same(map.Find("S2/Pivot")!.Transform, s2.Anchor);
        Assert.NotNull(map.Find("S2/Extra"));

        var steel = map.Find("S1/Arm")!.GetComponent<MeshRenderer>()!.Material;
        var rust = map.Find("S2/Arm")!.GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(("steel", Color.FromHex("#808080"), "checker"), (steel.Name, steel.Color, steel.Texture));
        // Rust is based on steel: it sets its own colour and keeps the checker texture from its
        // base.
        Assert.Equal((Color.FromHex("#a04010"), "checker"), (rust.Color, rust.Texture));
    }

    [Fact]
    public void A_name_used_twice_resolves_to_the_first_and_warns()
    {
        using var engine = GameTestKit.Engine();
        var map = Load(engine, """
        { "objects": [
          { "name": "Gate" }, { "name": "Gate" },
          { "name": "P", "components": [ { "type": "MapProbe", "fields": { "Target": "Gate" } } ] }
        ] }
        """);
        Assert.Empty(map.Errors);
        // Child 0 of the root is the first Gate in the order of the objects array. The two are
        // alike in name, so identity is what tells them apart.
        Assert.Same(map.Root.Transform.GetChild(0).Object, map.Find("P")!.GetComponent<MapProbe>()!.Target);
        // The duplicate is a warning and not an error, and it is given once.
        Assert.Contains("'Gate' names 2 objects", Assert.Single(map.Warnings));
    }

    [Fact]
    public void Missing_or_malformed_maps_give_null_and_an_error_and_place_nothing()
    {
        using var engine = GameTestKit.Engine();
        var loader = Loader(engine);
        Assert.Null(loader.Load("MapDoesNotExist"));
        Assert.Null(loader.LoadJson("{ \"objects\": [ ", "Broken"));
        Assert.Null(loader.LoadJson("[]", "NotAnObject"));
        // Levels 21 and 0 have no map and give null like the rest. Five calls return null but only
        // three errors are expected in all, so at least two of them log no error.
        Assert.Null(loader.LoadLevel(21));
        Assert.Null(loader.LoadLevel(0));
        Assert.Equal(3, engine.Lines(LogLevel.Error).Length);
        Assert.Contains(engine.Lines(LogLevel.Error), l => l.StartsWith("Map 'Broken' is not a map: malformed JSON"));
        // No root object may be left behind by a failed load, not even an empty one.
        Assert.Empty(engine.Roots);
    }

    [Fact]
    public void Shared_prefab_files_are_included_and_the_map_placed_under_a_parent()
    {
        // The random part of the name gives each run a folder of its own, so runs side by side
        // can't see each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "torvane-maps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "prefabs"));
        Directory.CreateDirectory(Path.Combine(dir, "maps"));
        // Shared and More include each other, so the loader must not follow the circle for ever.
        // Post takes its material from More, which the map reaches only through Shared.
        File.WriteAllText(Path.Combine(dir, "prefabs", "Shared.json"),
            """{ "include": ["More"], "prefabs": { "Post": { "mesh": "cylinder", "material": "white" } } }""");
        File.WriteAllText(Path.Combine(dir, "prefabs", "More.json"),
            """{ "materials": { "white": { "color": "#ffffff" } }, "include": ["Shared"] }""");
        File.WriteAllText(Path.Combine(dir, "maps", "MapLevel4.json"),
            """{ "include": ["Shared", "Missing"], "position": [0, 10, 0], "rotation": [0, 180, 0], "objects": [ { "name": "P", "prefab": "Post", "position": [0, 0, 5] } ] }""");
        try
        {
            // The engine is declared inside the try block, so it is disposed before the finally
            // block deletes the folder it reads from.
            using var engine = new Engine(new EngineOptions { AssetsDirectory = dir, PersistPreferences = false, Log = new Log { Capture = true, ToConsole = false } });
            var level = engine.CreateObject("Level");
            // Level number 4 is looked up as the map "MapLevel4", and that is also the name the
            // root object gets under the given parent.
            var map = Loader(engine).LoadLevel(4, level)!;
            Assert.Equal("Map 'MapLevel4': include 'Missing': no asset of that name", Assert.Single(map.Errors));
            Assert.Same(level, map.Root.Parent);
            Assert.Equal("MapLevel4", map.Root.Name);
            var post = map.Find("P")!;
            Assert.Equal(MeshShape.Cylinder, post.GetComponent<MeshRenderer>()!.Mesh.Shape);
            var p = post.Transform.Position;
            // The post stands at z = 5 within the map. The half turn about Y takes that to z = -5
            // and the map's own position adds y = 10, which gives (0, 10, -5) up to rounding.
            Assert.True(Vector3.Distance(new Vector3(0, 10, -5), p) < 1e-4f, p.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Settings_are_read_and_the_sun_is_placed()
    {
        using var engine = GameTestKit.Engine();
        // The map is moved to z = 100 so that a waypoint left in map coordinates would show. The
        // waypoints cover a point, an object name, an unknown object and a negative speed, with
        // actions given as a list or as a single string.
        var map = Load(engine, """
        {
          "position": [0, 0, 100],
          "settings": {
            "sky": "night", "fog": { "color": "#102030", "density": 0.01 }, "ambient": "#203040",
            "sun": { "direction": [0, -1, 1], "shadows": false }, "timeLimit": 75,
            "autopilot": { "waypoints": [
              { "at": [0, 0, 10], "speed": 40, "actions": ["Boost", "wheelie"] },
              { "at": "Mark", "speed": 20, "actions": "brake", "radius": 2 },
              { "at": "Nowhere", "speed": 20 },
              { "at": [0, 0, 0], "speed": -5 }
            ] }
          },
          "objects": [ { "name": "Mark", "position": [3, 0, 0] } ]
        }
        """);
        var s = map.Settings;
        Assert.Equal((Sky.Night, 75f), (s.Sky, s.TimeLimit));
        Assert.Equal(new FogSettings(Color.FromHex("#102030"), 0.01f), s.Fog);
        Assert.Equal(Color.FromHex("#203040"), s.Ambient);
        // The settings must also be applied to the engine's rendering, not only returned with the
        // map.
        var render = RenderSettings.Of(engine);
        Assert.Equal((Sky.Night, 0.01f, Color.FromHex("#203040")), (render.Sky, render.FogDensity, render.EffectiveAmbient));
        Assert.Same(s, map.Root.GetComponent<LevelMapInfo>()!.Settings);
        // Points are turned into world positions: [0, 0, 10] becomes (0, 0, 110) and Mark at x = 3
        // becomes (3, 0, 100). A radius left out becomes 4. The waypoint at "Nowhere" is dropped,
        // while the one with speed -5 is kept with speed 0, so four entries give three waypoints.
        Assert.Equal(new[]
        {
            new AutopilotWaypoint(new Vector3(0, 0, 110), 40, AutopilotAction.Boost | AutopilotAction.Wheelie, 4),
            new AutopilotWaypoint(new Vector3(3, 0, 100), 20, AutopilotAction.Brake, 2),
            new AutopilotWaypoint(new Vector3(0, 0, 100), 0, AutopilotAction.None, 4),
        }, s.Autopilot!.Waypoints);
        Assert.Equal(2, map.Errors.Count); // the unknown waypoint object and the negative speed

        // The JSON has no object called Sun; the loader makes it from the "sun" settings.
        var sun = map.Find("Sun")!.GetComponent<Light>()!;
        Assert.Equal((LightKind.Directional, false), (sun.Kind, sun.Shadows));
        // The given direction has length √2, so it is normalized before it is compared with the
        // light's forward vector.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, 1)), sun.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void A_map_read_ahead_builds_as_one_read_at_the_load_and_a_broken_or_missing_one_is_reported_the_same()
    {
        string assets = Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assets);
        try
        {
            File.WriteAllText(Path.Combine(assets, "Course.json"), """{ "objects": [ { "name": "Ramp", "children": [ { "name": "Lip" } ] } ] }""");
            File.WriteAllText(Path.Combine(assets, "Broken.json"), """{ "objects": [ """);
            var outcomes = new List<(bool, bool, bool, string[])>();
            // The run with reading ahead comes first, so outcomes[0] is that run and outcomes[1]
            // the plain one used as the yardstick. Each pass has its own engine and data folder,
            // so nothing prepared or saved in the first reaches the second.
            foreach (bool ahead in new[] { true, false })
            {
                using var engine = new Engine(new EngineOptions
                {
                    Log = new Log { ToConsole = false, Capture = true },
                    PersistPreferences = false,
                    DataDirectory = Path.Combine(assets, "data" + ahead),
                    AssetsDirectory = assets,
                });
                if (ahead)
                {
                    // The broken and missing maps are prepared as well: their failures must come
                    // out of the later Load, not out of Prepare or get lost.
                    foreach (var name in new[] { "Course", "Broken", "Missing" }) LevelMapLoader.Prepare(engine, name);
                }
                var loader = Loader(engine);
                var course = loader.Load("Course");
                // Tuple items are evaluated from left to right, so the log is read after all three
                // loads and holds the messages of each.
                outcomes.Add((course?.Find("Ramp/Lip") != null, loader.Load("Broken") == null, loader.Load("Missing") == null,
                    engine.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).ToArray()));
            }
            Assert.Equal((true, true, true), (outcomes[0].Item1, outcomes[0].Item2, outcomes[0].Item3));
            Assert.Equal((outcomes[1].Item1, outcomes[1].Item2, outcomes[1].Item3), (outcomes[0].Item1, outcomes[0].Item2, outcomes[0].Item3));
            // Both the texts and their order must match, so reading ahead may neither add a
            // message nor repeat one.
            Assert.Equal(outcomes[1].Item4, outcomes[0].Item4);
            Assert.Equal(2, outcomes[0].Item4.Length);
        }
        finally
        {
            // A file still held open makes the delete throw an IOException, which is ignored so
            // that tidying up doesn't hide the test's own result.
            try { Directory.Delete(assets, recursive: true); } catch (IOException) { }
        }
    }
}
