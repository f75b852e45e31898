/*
 * Turns JSON nodes into typed .NET values and writes them into objects by reflection. SetMembers
 * walks a JSON object, finds the member for each key, has TryConvert build a value of the member's
 * type and assigns it. TryConvert picks a reader by type and calls itself for array and list
 * elements, and SetMembers for nested records. A reference to a map object gets no value here: it
 * goes into _pending with a callback that stores the object later, so the reference step must run
 * after the objects are built. Bad input is reported through Error and comes back as null or
 * false, so the caller keeps its default and goes on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Content.Maps;

/// <summary>
/// Values: numbers, bools, strings, enums (by name), vectors [x, y, z], colours "#rrggbb", materials,
/// meshes, sky presets (by name), arrays and lists, plain records (objects of fields), and references to other objects of
/// the map (a path or name, resolved once every object exists). Component fields and properties are
/// set by their exact public name.
/// </summary>
internal sealed partial class MapBuild
{
    /// <summary>
    /// Passed to CheckKeys, which compares case-sensitively: "Color" is reported as unknown and has
    /// no effect.
    /// </summary>
    private static readonly HashSet<string> MaterialKeys = ["name", "base", "color", "texture", "textureOffset", "textureScale", "emission"];
    private static readonly HashSet<string> MeshKeys = ["shape", "size", "segments", "tubeFraction", "vertices", "indices"];

    // ---- Scalars and vectors ---------------------------------------------------------------------

    private static string Show(JsonNode? node)
    {
        // JsonNode represents a JSON null as a null reference, so this prints what the map says.
        if (node == null) return "null";
        string text = node.ToJsonString();
        // Keeps error lines short: text of 61 characters becomes its first 57 plus three dots, 60
        // in all.
        return text.Length > 60 ? text[..57] + "..." : text;
    }

    /// <summary>
    /// A JSON null and a missing node look the same here. Callers that must tell them apart use
    /// TryGetPropertyValue, which returns true for a key written with null.
    /// </summary>
    private static JsonValueKind Kind(JsonNode? node) => node?.GetValueKind() ?? JsonValueKind.Null;

    /// <summary>
    /// Null means the error is already reported, so callers skip the assignment without a message
    /// of their own. An empty string is valid here; callers that can't use one must check.
    /// </summary>
    private string? ReadString(JsonNode? node, string where)
    {
        if (Kind(node) == JsonValueKind.String) return node!.GetValue<string>();
        Error(where, $"expected a string, not {Show(node)}");
        return null;
    }

    /// <summary>
    /// The result has three states: true, false, and null for a value that was refused and
    /// reported.
    /// </summary>
    private bool? ReadBool(JsonNode? node, string where)
    {
        var kind = Kind(node);
        if (kind is JsonValueKind.True or JsonValueKind.False) return kind == JsonValueKind.True;
        Error(where, $"expected true or false, not {Show(node)}");
        return null;
    }

    private float? ReadFloat(JsonNode? node, string where)
    {
        // The number is read as a double, checked to be finite and then narrowed to float.
        if (Kind(node) == JsonValueKind.Number && node!.AsValue().TryGetValue<double>(out double d) && double.IsFinite(d)) return (float)d;
        Error(where, $"expected a number, not {Show(node)}");
        return null;
    }

    /// <summary>
    /// Reports nothing itself, because only the caller knows which form to name in the message.
    /// Both limits are inclusive, and a single bad entry rejects the whole array, so a returned
    /// array is complete and has between min and max values.
    /// </summary>
    private float[]? ReadNumbers(JsonNode? node, int min, int max)
    {
        if (node is not JsonArray a || a.Count < min || a.Count > max) return null;
        var values = new float[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            if (Kind(a[i]) != JsonValueKind.Number || !a[i]!.AsValue().TryGetValue<double>(out double d) || !double.IsFinite(d)) return null;
            values[i] = (float)d;
        }
        return values;
    }

    private Vector3? ReadVector3(JsonNode? node, string where)
    {
        if (ReadNumbers(node, 3, 3) is { } v) return new Vector3(v[0], v[1], v[2]);
        Error(where, $"expected [x, y, z], not {Show(node)}");
        return null;
    }

    /// <summary>
    /// A single number scales evenly: 2 gives (2, 2, 2). Anything else must be a full [x, y, z].
    /// </summary>
    private Vector3? ReadScale(JsonNode? node, string where)
    {
        if (Kind(node) == JsonValueKind.Number && ReadFloat(node, where) is { } f) return new Vector3(f);
        return ReadVector3(node, where);
    }

    private Color? ReadColor(JsonNode? node, string where)
    {
        // A string that isn't a hex colour falls through: ReadNumbers refuses it too, as it isn't
        // an array, and the one error below covers both forms.
        if (Kind(node) == JsonValueKind.String && TryHexColor(node!.GetValue<string>(), out var c)) return c;
        // Three numbers leave the alpha at 1, which is opaque; a fourth sets it.
        if (ReadNumbers(node, 3, 4) is { } v) return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        Error(where, $"expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)] in 0..1, not {Show(node)}");
        return null;
    }

    private static bool TryHexColor(string text, out Color color)
    {
        color = Color.White;
        // The lengths count the '#': 7 for six digits, 9 for eight digits with alpha.
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        // Only checks that the rest is hex digits; the parsed number is dropped and Color.FromHex
        // does the conversion. Eight digits are the most that reach this line, and they just fit a
        // uint.
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _)) return false;
        color = Color.FromHex(text);
        return true;
    }

    // ---- Materials and meshes --------------------------------------------------------------------

    private Material? ReadMaterial(JsonNode? node, string where) => ReadMaterial(node, where, new List<string>());

    /// <summary>
    /// The chain lists the named materials now being expanded, outermost first. NamedMaterial uses
    /// it to stop a definition that leads back to itself, so nested calls must pass on the same
    /// list.
    /// </summary>
    private Material? ReadMaterial(JsonNode? node, string where, List<string> chain)
    {
        if (Kind(node) == JsonValueKind.String) return NamedMaterial(node!.GetValue<string>(), where, chain);
        if (node is not JsonObject def)
        {
            Error(where, $"expected a material name or object, not {Show(node)}");
            return null;
        }
        CheckKeys(def, MaterialKeys, where);
        Material material = new();
        // The base must be read before the other keys, since it replaces the whole material. With
        // a base "brick" that has a texture, { "base": "brick", "color": "#ff0000" } keeps that
        // texture and turns red.
        if (def.TryGetPropertyValue("base", out var baseNode) && ReadString(baseNode, where + " base") is { } baseName)
        {
            // An unknown or circular base is already reported; the remaining keys are then applied
            // to a default material.
            material = NamedMaterial(baseName, where, chain) ?? new Material();
        }
        if (def.TryGetPropertyValue("name", out var n) && ReadString(n, where + " name") is { } name) material.Name = name;
        if (def.TryGetPropertyValue("color", out var c) && ReadColor(c, where + " color") is { } color) material.Color = color;
        if (def.TryGetPropertyValue("texture", out var t))
        {
            // An explicit null removes a texture taken from the base, while leaving the key out
            // keeps it.
            if (Kind(t) == JsonValueKind.Null) material.Texture = null;
            else if (ReadString(t, where + " texture") is { } texture)
            {
                if (TexturePatterns.Exists(texture)) material.Texture = texture;
                else Error(where + " texture", $"unknown texture '{texture}'" + NameSuggestion.Hint(texture, TexturePatterns.Names));
            }
        }
        if (def.TryGetPropertyValue("textureOffset", out var o))
        {
            if (ReadNumbers(o, 2, 2) is { } off) material.TextureOffset = new Vector2(off[0], off[1]);
            else Error(where + " textureOffset", $"expected [u, v], not {Show(o)}");
        }
        if (def.TryGetPropertyValue("textureScale", out var s))
        {
            if (ReadNumbers(s, 2, 2) is { } sc) material.TextureScale = new Vector2(sc[0], sc[1]);
            else Error(where + " textureScale", $"expected [u, v], not {Show(s)}");
        }
        if (def.TryGetPropertyValue("emission", out var e) && ReadFloat(e, where + " emission") is { } emission)
        {
            // Both ends are allowed. A refused value leaves the emission of the base or the
            // default in place.
            if (emission is < 0f or > 1f) Error(where + " emission", $"must be 0..1, not {emission}");
            else material.Emission = emission;
        }
        return material;
    }

    /// <summary>A fresh material from the named definition: every renderer owns its material (textures scroll per object).</summary>
    private Material? NamedMaterial(string name, string where, List<string> chain)
    {
        if (!_materials.TryGetValue(name, out var def))
        {
            Error(where, $"unknown material '{name}'" + NameSuggestion.Hint(name, _materials.Keys));
            return null;
        }
        // If "a" has base "b" and "b" has base "a", the second visit to "a" stops here and prints
        // a > b > a. Without this check the two methods would call each other until the stack
        // overflowed.
        if (chain.Contains(name))
        {
            Error(where, $"material '{name}' is its own base ({string.Join(" > ", chain)} > {name})");
            return null;
        }
        chain.Add(name);
        var material = ReadMaterial(def, $"material '{name}'", chain);
        // The name comes off again once its definition is read, so the chain holds only the names
        // still open.
        chain.RemoveAt(chain.Count - 1);
        // The key serves as the name only if neither the definition nor its base has set one.
        if (material != null && material.Name.Length == 0) material.Name = name;
        return material;
    }

    private Mesh? ReadMesh(JsonNode? node, string where)
    {
        if (Kind(node) == JsonValueKind.String)
        {
            var only = node!.GetValue<string>();
            // A bare name can't be custom, because there is no place to give the vertices.
            if (ParseShape(only) is { } shape && shape != MeshShape.Custom) return new Mesh { Shape = shape };
            Error(where, $"unknown mesh shape '{only}'");
            return null;
        }
        if (node is not JsonObject def)
        {
            Error(where, $"expected a mesh shape name or object, not {Show(node)}");
            return null;
        }
        CheckKeys(def, MeshKeys, where);
        // Giving "vertices" implies a custom mesh, but an explicit "shape" read below takes
        // precedence: with "shape": "box" the vertices are ignored.
        MeshShape kind = def.ContainsKey("vertices") ? MeshShape.Custom : MeshShape.Box;
        if (def.TryGetPropertyValue("shape", out var shapeNode) && ReadString(shapeNode, where + " shape") is { } shapeName)
        {
            if (ParseShape(shapeName) is { } parsed) kind = parsed;
            else
            {
                Error(where, $"unknown mesh shape '{shapeName}' (box, wedge, cylinder, sphere, capsule, torus, plane, custom)");
                // A wrong shape gives up the mesh, whereas a bad size, segment count or tube
                // fraction is reported and its default kept.
                return null;
            }
        }
        Vector3 size = Vector3.One;
        if (def.TryGetPropertyValue("size", out var sizeNode) && ReadVector3(sizeNode, where + " size") is { } sz)
        {
            // Zero is accepted in each direction, which allows a flat shape.
            if (sz.X < 0f || sz.Y < 0f || sz.Z < 0f) Error(where + " size", "sizes must not be negative");
            else size = sz;
        }
        int segments = 16;
        if (def.TryGetPropertyValue("segments", out var segNode) && ReadFloat(segNode, where + " segments") is { } seg)
        {
            // Checked before the cast, which would otherwise cut 12.5 down to 12 without a word.
            if (seg < 3f || seg > 256f || seg != MathF.Floor(seg)) Error(where + " segments", "must be a whole number 3..256");
            else segments = (int)seg;
        }
        float tube = 0.25f;
        if (def.TryGetPropertyValue("tubeFraction", out var tubeNode) && ReadFloat(tubeNode, where + " tubeFraction") is { } tf)
        {
            // Both ends are excluded, unlike the limits for "segments".
            if (tf is <= 0f or >= 1f) Error(where + " tubeFraction", "must be between 0 and 1");
            else tube = tf;
        }
        // The built-in shapes end here. For a custom mesh the size, segments and tube fraction
        // have been checked but don't go into the result.
        if (kind != MeshShape.Custom) return new Mesh { Shape = kind, Size = size, Segments = segments, TubeFraction = tube };

        var vertices = new List<Vector3>();
        // If "vertices" is missing or not an array the list stays empty, and the count check at
        // the end reports it.
        if (def["vertices"] is JsonArray vs)
        {
            for (int i = 0; i < vs.Count; i++)
            {
                if (ReadNumbers(vs[i], 3, 3) is { } v) vertices.Add(new Vector3(v[0], v[1], v[2]));
                else
                {
                    Error($"{where} vertices[{i}]", $"expected [x, y, z], not {Show(vs[i])}");
                    // Dropping just the bad vertex would shift the ones after it and make the
                    // indices point at the wrong corners, so the whole mesh is refused.
                    return null;
                }
            }
        }
        var indices = new List<int>();
        if (def["indices"] is JsonArray ix)
        {
            foreach (var item in ix)
            {
                // The vertices must be complete by now, since their count is the upper limit: with
                // 4 vertices, 0 to 3 pass and 4 is refused. A fraction such as 1.5 fails the read
                // as int.
                if (Kind(item) == JsonValueKind.Number && item!.AsValue().TryGetValue<int>(out int index) && index >= 0 && index < vertices.Count) indices.Add(index);
                else
                {
                    Error(where + " indices", $"{Show(item)} is not a vertex index 0..{vertices.Count - 1}");
                    return null;
                }
            }
        }
        // Each triangle takes three indices: 4 vertices with 6 indices make two triangles, while 5
        // indices are refused.
        if (vertices.Count < 3 || indices.Count == 0 || indices.Count % 3 != 0)
        {
            Error(where, "a custom mesh needs at least 3 \"vertices\" and \"indices\" in threes");
            return null;
        }
        return Mesh.FromData(vertices.ToArray(), indices.ToArray());
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers as text, so "1" is turned away by the digit test and an
    /// undefined value by IsDefined. An empty name fails in TryParse, before name[0] is read.
    /// </summary>
    private static MeshShape? ParseShape(string name) =>
        Enum.TryParse<MeshShape>(name, ignoreCase: true, out var shape) && Enum.IsDefined(shape) && !char.IsDigit(name[0]) ? shape : null;

    // ---- Component fields ------------------------------------------------------------------------

    /// <summary>Sets public fields and settable properties of <paramref name="target"/> from <paramref name="values"/>.</summary>
    private void SetMembers(object target, JsonObject values, string where, SceneObject owner)
    {
        // The runtime type is used, so members of the concrete component are found although the
        // parameter is a plain object.
        var type = target.GetType();
        foreach (var (name, value) in values)
        {
            string at = $"{where}.{name}";
            var member = FindMember(type, name, out var problem);
            if (member == null)
            {
                Error(at, problem!);
                continue;
            }
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            // Runs either at once, below, or later through the pending reference that holds it. It
            // therefore catches its own exceptions, and its error names the right field in both
            // cases.
            void Assign(object? v)
            {
                try
                {
                    if (member is FieldInfo field) field.SetValue(target, v);
                    else ((PropertyInfo)member).SetValue(target, v);
                }
                catch (Exception e)
                {
                    // Reflection wraps an exception thrown by a property setter; unwrapping it
                    // shows the setter's own message.
                    var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                    Error(at, $"the value was refused: {inner.Message}");
                }
            }
            // A deferred value is still null here. Assigning it would overwrite the member's
            // default with null before the reference is resolved.
            if (TryConvert(value, memberType, at, owner, Assign, out var converted, out bool deferred) && !deferred) Assign(converted);
        }
    }

    /// <summary>
    /// Returns the member with a null problem, or null with a problem to report. The lookup is
    /// case-sensitive and tries fields before properties.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name, out string? problem)
    {
        problem = null;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var field = type.GetField(name, flags);
        if (field != null && !field.IsInitOnly && !field.IsLiteral) return field;
        var property = type.GetProperty(name, flags);
        // GetSetMethod() finds public setters only, so a property with a private setter can't be
        // set from a map. Indexers are left out because they need an argument.
        if (property != null && property.GetIndexParameters().Length == 0 && property.GetSetMethod() != null) return property;
        // A member that exists but is read-only gets its own message, so a map writer doesn't go
        // looking for a spelling mistake.
        if (field != null || property != null)
        {
            problem = $"{type.Name}.{name} cannot be set";
            return null;
        }
        var names = type.GetFields(flags).Select(m => m.Name).Concat(type.GetProperties(flags).Select(p => p.Name));
        problem = $"{type.Name} has no field or property '{name}'" + NameSuggestion.Hint(name, names);
        return null;
    }

    /// <summary>
    /// These types stand for things that live in the scene, so a map points to them by name and
    /// TryConvert doesn't build them from JSON.
    /// </summary>
    private static bool IsReferenceType(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(t);

    /// <summary>
    /// Converts <paramref name="node"/> to <paramref name="type"/>. A reference is only recorded:
    /// <paramref name="deferred"/> is then true and <paramref name="assign"/> receives the object later.
    /// False (with the error reported) when the value does not fit.
    /// </summary>
    private bool TryConvert(JsonNode? node, Type type, string where, SceneObject owner, Action<object?> assign, out object? value, out bool deferred)
    {
        value = null;
        deferred = false;
        var underlying = Nullable.GetUnderlyingType(type);
        if (Kind(node) == JsonValueKind.Null)
        {
            // Null fits classes and nullable values: an int? accepts it, an int doesn't. For a
            // reference member it is assigned at once, with nothing left pending.
            if (!type.IsValueType || underlying != null) return true;
            Error(where, $"null is not a {type.Name}");
            return false;
        }
        // From here on an int? is treated as an int; the boxed result fits either.
        if (underlying != null) type = underlying;

        if (IsReferenceType(type))
        {
            // Two spellings are accepted, "yard/gate" and { "ref": "yard/gate" }. An object with
            // further keys beside "ref" is refused.
            string? path = Kind(node) == JsonValueKind.String ? node!.GetValue<string>()
                : node is JsonObject r && r.Count == 1 && Kind(r["ref"]) == JsonValueKind.String ? r["ref"]!.GetValue<string>() : null;
            if (string.IsNullOrWhiteSpace(path))
            {
                Error(where, $"expected a reference to an object of the map (a name or path), not {Show(node)}");
                return false;
            }
            // Nothing is looked up yet, because the target may come later in the map. True with
            // deferred set means the value was accepted, not that it is ready.
            _pending.Add(new PendingReference(path, type, owner, where, assign));
            deferred = true;
            return true;
        }
        if (type == typeof(string))
        {
            value = ReadString(node, where);
            return value != null;
        }
        // Must come before the IsPrimitive test, since bool is a primitive too and would end up in
        // TryNumber.
        if (type == typeof(bool))
        {
            value = ReadBool(node, where);
            return value != null;
        }
        if (type.IsPrimitive || type == typeof(decimal)) return TryNumber(node, type, where, out value);
        if (type.IsEnum) return TryEnum(node, type, where, out value);
        if (type == typeof(Vector3))
        {
            value = ReadVector3(node, where);
            return value != null;
        }
        if (type == typeof(Vector2) || type == typeof(Vector4))
        {
            int n = type == typeof(Vector2) ? 2 : 4;
            if (ReadNumbers(node, n, n) is { } v)
            {
                value = n == 2 ? new Vector2(v[0], v[1]) : new Vector4(v[0], v[1], v[2], v[3]);
                return true;
            }
            Error(where, $"expected {n} numbers, not {Show(node)}");
            return false;
        }
        if (type == typeof(Quaternion))
        {
            // Written as Euler angles in degrees, like every rotation of a map.
            if (ReadVector3(node, where) is not { } euler) return false;
            value = Rotations.FromEuler(euler);
            return true;
        }
        if (type == typeof(Color))
        {
            value = ReadColor(node, where);
            return value != null;
        }
        // Material and Mesh have to be matched before the plain-record case at the end, which
        // would lose the named and base forms.
        if (type == typeof(Material))
        {
            value = ReadMaterial(node, where);
            return value != null;
        }
        if (type == typeof(Mesh))
        {
            value = ReadMesh(node, where);
            return value != null;
        }
        if (type == typeof(Sky))
        {
            // A sky preset by name, as in the map's settings.
            if (ReadString(node, where) is not { } skyName) return false;
            value = Sky.Named(skyName);
            if (value == null) Error(where, $"unknown sky '{skyName}' ({string.Join(", ", Sky.Presets.Select(p => p.Name))})");
            return value != null;
        }
        // Only one-dimensional arrays are handled; others fall through to the final error.
        if (type.IsArray && type.GetArrayRank() == 1) return TryArray(node, type.GetElementType()!, where, owner, out value);
        // Matches List<T> exactly. A member declared as an interface such as IList<T> ends at the
        // final error.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return TryList(node, type, where, owner, out value);
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null && node is JsonObject record && type != typeof(object))
        {
            // A plain record of fields (a settings class held by a component).
            value = Activator.CreateInstance(type);
            // The new record is the owner of its nested fields, so a reference inside it is later
            // written into this same instance. Fields that fail are reported and keep their
            // defaults, and the record still counts as converted.
            SetMembers(value!, record, where, owner);
            return true;
        }
        // The first message is for a type that could be written as a record but got another kind
        // of node, the second for a type with no written form.
        Error(where, type.IsClass && type.GetConstructor(Type.EmptyTypes) != null
            ? $"expected an object of {type.Name} fields, not {Show(node)}"
            : $"values of type {type.Name} cannot be written in a map");
        return false;
    }

    private bool TryNumber(JsonNode? node, Type type, string where, out object? value)
    {
        value = null;
        if (Kind(node) != JsonValueKind.Number)
        {
            Error(where, $"expected a number, not {Show(node)}");
            return false;
        }
        var v = node!.AsValue();
        // Each arm boxes the exact target type, as reflection won't store a boxed double in a
        // float field. For float, 1e39 is a finite double but above float.MaxValue, so it is
        // refused instead of turning into infinity. For byte, 300 and 2.5 both fail. Types without
        // an arm are refused.
        bool ok = Type.GetTypeCode(type) switch
        {
            TypeCode.Single => v.TryGetValue<double>(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue && Set((float)d, out value),
            TypeCode.Double => v.TryGetValue<double>(out var d2) && double.IsFinite(d2) && Set(d2, out value),
            TypeCode.Decimal => v.TryGetValue<decimal>(out var m) && Set(m, out value),
            TypeCode.Int32 => v.TryGetValue<int>(out var i) && Set(i, out value),
            TypeCode.Int64 => v.TryGetValue<long>(out var l) && Set(l, out value),
            TypeCode.Int16 => v.TryGetValue<short>(out var s) && Set(s, out value),
            TypeCode.Byte => v.TryGetValue<byte>(out var b) && Set(b, out value),
            TypeCode.UInt32 => v.TryGetValue<uint>(out var u) && Set(u, out value),
            _ => false,
        };
        if (!ok) Error(where, $"{Show(node)} is not a valid {type.Name}" + (type.IsPrimitive && type != typeof(float) && type != typeof(double) ? " (a whole number in range)" : ""));
        return ok;
    }

    /// <summary>
    /// Returns true so that it can end an &amp;&amp; chain: it runs only when the checks before it
    /// pass, and otherwise the value stays null.
    /// </summary>
    private static bool Set<T>(T v, out object? value)
    {
        value = v;
        return true;
    }

    private bool TryEnum(JsonNode? node, Type type, string where, out object? value)
    {
        value = null;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (Kind(node) == JsonValueKind.String)
        {
            var name = node!.GetValue<string>();
            // An exact match is tried first, so two names that differ only in case can both be
            // reached; only then is case ignored.
            var match = Enum.GetNames(type).FirstOrDefault(n => n == name) ?? Enum.GetNames(type).FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
            if (match != null)
            {
                value = Enum.Parse(type, match);
                return true;
            }
        }
        else if (Kind(node) == JsonValueKind.Number && node!.AsValue().TryGetValue<int>(out int number)
                 && (Enum.IsDefined(type, Enum.ToObject(type, number)) || flags))
        {
            // Other enums take defined numbers only. A flags enum takes any int, because a
            // combination such as 1 | 2 = 3 often has no name and IsDefined would reject it.
            value = Enum.ToObject(type, number);
            return true;
        }
        else if (flags && node is JsonArray parts)
        {
            // The parts are combined bit by bit: names with the values 1 and 4 give 5, and an
            // empty array gives 0. Each part goes through this method again, so names and numbers
            // can be mixed, and one bad part refuses the whole value.
            long bits = 0;
            foreach (var part in parts)
            {
                if (!TryEnum(part, type, where, out var one)) return false;
                bits |= Convert.ToInt64(one, CultureInfo.InvariantCulture);
            }
            value = Enum.ToObject(type, bits);
            return true;
        }
        Error(where, $"{Show(node)} is not one of {string.Join(", ", Enum.GetNames(type))}");
        return false;
    }

    private bool TryArray(JsonNode? node, Type element, string where, SceneObject owner, out object? value)
    {
        value = null;
        if (node is not JsonArray items)
        {
            Error(where, $"expected an array, not {Show(node)}");
            return false;
        }
        var array = Array.CreateInstance(element, items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            // A for loop has one variable for all its rounds, so a callback run after the loop
            // would see the final i. The copy gives each callback its own position.
            int index = i;
            // A bad element keeps its default; the others still count.
            if (TryConvert(items[i], element, $"{where}[{i}]", owner, v => array.SetValue(v, index), out var item, out bool later) && !later)
            {
                array.SetValue(item, i);
            }
        }
        value = array;
        return true;
    }

    private bool TryList(JsonNode? node, Type listType, string where, SceneObject owner, out object? value)
    {
        value = null;
        if (node is not JsonArray items)
        {
            Error(where, $"expected an array, not {Show(node)}");
            return false;
        }
        var element = listType.GetGenericArguments()[0];
        // The element type is known only at run time, so the list is filled through the
        // non-generic IList.
        var list = (IList)Activator.CreateInstance(listType)!;
        for (int i = 0; i < items.Count; i++)
        {
            int index = i;
            // A placeholder goes in first so that slot i exists when a deferred reference is
            // written to it, and a failed element doesn't move the later ones. Value types need a
            // real default, because a null can't be added to a list of them.
            list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
            if (TryConvert(items[i], element, $"{where}[{i}]", owner, v => list[index] = v, out var item, out bool later) && !later)
            {
                list[i] = item;
            }
        }
        value = list;
        return true;
    }
}
