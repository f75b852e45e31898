using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Torvane.Tools.CourseBuilder;

/// <summary>
/// Building blocks of map JSON and the writer that lays it out: numbers to the millimetre, short
/// objects and all number lists on one line, longer objects one key per line. The same input always
/// gives the same text, so the committed maps can be compared with a fresh build.
/// </summary>
public static class Json
{
    private const int InlineWidth = 250;

    public static JsonValue Num(double v) => JsonValue.Create(Round(v));

    public static double Round(double v)
    {
        double r = Math.Round(v, 3, MidpointRounding.AwayFromZero);
        return r == 0 ? 0 : r;
    }

    public static JsonArray Vec(V v) => new(Num(v.X), Num(v.Y), Num(v.Z));

    public static JsonArray Vec(double x, double y, double z) => new(Num(x), Num(y), Num(z));

    public static JsonArray Pair(double a, double b) => new(Num(a), Num(b));

    public static JsonArray Strings(IEnumerable<string> items) => new(items.Select(s => (JsonNode)JsonValue.Create(s)).ToArray());

    /// <summary>A mesh of one of the renderer's shapes.</summary>
    public static JsonObject Shape(string shape, V size, int segments = 0)
    {
        var o = new JsonObject { ["shape"] = shape, ["size"] = Vec(size) };
        if (segments > 0) o["segments"] = segments;
        return o;
    }

    /// <summary>A trigger box of <paramref name="size"/>.</summary>
    public static JsonObject TriggerBox(V size, V? center = null)
    {
        var o = new JsonObject { ["type"] = "box" };
        if (center is { } c) o["center"] = Vec(c);
        o["size"] = Vec(size);
        o["isTrigger"] = true;
        return o;
    }

    /// <summary>The map text of <paramref name="node"/>.</summary>
    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        WriteNode(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void WriteNode(StringBuilder sb, JsonNode? node, int indent)
    {
        if (node is not (JsonObject or JsonArray) || IsNumberList(node) || (Small(node, 64) && Inline(node).Length + indent <= InlineWidth))
        {
            sb.Append(Inline(node));
            return;
        }
        string pad = new(' ', indent + 2);
        if (node is JsonObject obj)
        {
            sb.Append("{\n");
            int i = 0;
            foreach (var (key, value) in obj)
            {
                sb.Append(pad).Append(Quote(key)).Append(": ");
                WriteNode(sb, value, indent + 2);
                sb.Append(++i < obj.Count ? ",\n" : "\n");
            }
            sb.Append(' ', indent).Append('}');
        }
        else
        {
            var arr = (JsonArray)node;
            sb.Append("[\n");
            for (int i = 0; i < arr.Count; i++)
            {
                sb.Append(pad);
                WriteNode(sb, arr[i], indent + 2);
                sb.Append(i + 1 < arr.Count ? ",\n" : "\n");
            }
            sb.Append(' ', indent).Append(']');
        }
    }

    /// <summary>Whether <paramref name="node"/> has at most <paramref name="limit"/> values and containers in it (cheap to try on one line).</summary>
    private static bool Small(JsonNode? node, int limit)
    {
        int count = 0;
        var stack = new Stack<JsonNode?>();
        stack.Push(node);
        while (stack.Count > 0)
        {
            if (++count > limit) return false;
            switch (stack.Pop())
            {
                case JsonObject o:
                    foreach (var (_, v) in o) stack.Push(v);
                    break;
                case JsonArray a:
                    foreach (var v in a) stack.Push(v);
                    break;
            }
        }
        return true;
    }

    /// <summary>Arrays of numbers, or of arrays of numbers (vertex lists), stay on one line whatever their length.</summary>
    private static bool IsNumberList(JsonNode? node) =>
        node is JsonArray a && a.All(e => e is JsonValue v && v.GetValueKind() == JsonValueKind.Number
                                          || e is JsonArray inner && inner.All(x => x is JsonValue xv && xv.GetValueKind() == JsonValueKind.Number));

    private static readonly JsonSerializerOptions Plain = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Quote(string s) => JsonSerializer.Serialize(s, Plain);

    private static string Inline(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return "null";
            case JsonObject obj:
                return obj.Count == 0 ? "{}" : "{ " + string.Join(", ", obj.Select(kv => Quote(kv.Key) + ": " + Inline(kv.Value))) + " }";
            case JsonArray arr:
                return "[" + string.Join(", ", arr.Select(Inline)) + "]";
            case JsonValue v:
                switch (v.GetValueKind())
                {
                    case JsonValueKind.Number:
                        if (v.TryGetValue<int>(out int whole)) return whole.ToString(CultureInfo.InvariantCulture);
                        return v.GetValue<double>().ToString("0.######", CultureInfo.InvariantCulture);
                    case JsonValueKind.String:
                        return Quote(v.GetValue<string>());
                    case JsonValueKind.True:
                        return "true";
                    case JsonValueKind.False:
                        return "false";
                    default:
                        return v.ToJsonString();
                }
            default:
                return node.ToJsonString();
        }
    }
}
