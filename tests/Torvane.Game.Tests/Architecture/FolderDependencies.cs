/*
 * Builds a folder graph by reflection and searches it for a cycle. Of walks the assembly's types,
 * has UsedTypes collect what each one names, and maps both ends of a use to folders with FolderOf.
 * UsedTypes takes signatures from reflection, and for method bodies relies on MembersIn, which
 * decodes the IL instruction by instruction. FindCycle needs only the resulting dictionary, so it
 * also works on edges written by hand. No state is kept between calls except the opcode table,
 * filled once and then only read.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Torvane.Game.Tests.Architecture;

/// <summary>
/// Reads which folders of the game project use which, from the compiled types: every type a type
/// names in its base type, interfaces, fields, signatures, attributes and method bodies. A type's
/// folder is the first namespace part after "Torvane.Game" ("" for the root).
/// </summary>
public static class FolderDependencies
{
    private const string Root = "Torvane.Game";

    /// <summary>For each folder, the other folders it uses, each with one example "user -> used".</summary>
    public static Dictionary<string, Dictionary<string, string>> Of(Assembly assembly)
    {
        var edges = new Dictionary<string, Dictionary<string, string>>();
        // GetTypes returns nested types too, closures and iterator state machines included, so
        // code inside lambdas counts for the folder of the outermost type.
        foreach (var type in assembly.GetTypes())
        {
            if (FolderOf(type) is not { } from) continue;
            foreach (var used in UsedTypes(type))
            {
                // A List of a game type belongs to another assembly and is dropped here; its type
                // argument arrives as an entry of its own.
                if (used.Assembly != assembly || FolderOf(used) is not { } to || to == from) continue;
                // A folder gets a key only with its first outside use, so a missing key means it
                // uses no other folder.
                if (!edges.TryGetValue(from, out var targets)) edges[from] = targets = [];
                targets.TryAdd(to, $"{type.FullName} -> {used.FullName}");
            }
        }
        return edges;
    }

    /// <summary>
    /// The folder of <paramref name="type"/>: "Bike" for Torvane.Game.Bike.Cameras.X, "" for the root
    /// namespace, null for a type outside the game's namespaces (compiler-made helpers).
    /// </summary>
    public static string? FolderOf(Type type)
    {
        while (type.IsNested) type = type.DeclaringType!;
        string ns = type.Namespace ?? "";
        if (ns == Root) return "";
        // The added dot keeps a sibling such as "Torvane.GameTools" from passing as part of the
        // game.
        if (!ns.StartsWith(Root + ".", StringComparison.Ordinal)) return null;
        string rest = ns[(Root.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>A cycle among the folders as "A -> B -> A", or null when there is none.</summary>
    public static string? FindCycle(Dictionary<string, Dictionary<string, string>> edges)
    {
        // 0 or absent is unvisited, 1 is on the current path, 2 is finished without a cycle.
        var state = new Dictionary<string, int>();
        var path = new List<string>();
        string? Visit(string node)
        {
            state[node] = 1;
            path.Add(node);
            if (edges.TryGetValue(node, out var targets))
            {
                // Ordinal order here and in the outer loop makes the same graph report the same
                // cycle on each run.
                foreach (var next in targets.Keys.Order(StringComparer.Ordinal))
                {
                    // Reaching a node still on the path closes a cycle. The nodes leading up to it
                    // are cut off: path X, A, B with next A gives "A -> B -> A".
                    if (state.GetValueOrDefault(next) == 1)
                        return string.Join(" -> ", path.Skip(path.IndexOf(next)).Append(next));
                    if (state.GetValueOrDefault(next) == 0 && Visit(next) is { } found) return found;
                }
            }
            path.RemoveAt(path.Count - 1);
            state[node] = 2;
            return null;
        }
        foreach (var node in edges.Keys.Order(StringComparer.Ordinal))
            if (state.GetValueOrDefault(node) == 0 && Visit(node) is { } cycle) return cycle;
        return null;
    }

    /// <summary>
    /// DeclaredOnly charges an inherited member to the type that declares it, not to each subclass.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type> UsedTypes(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            // Arrays, by-ref types and pointers are unwrapped until the element type is left.
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsGenericParameter || !found.Add(t)) return;
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
                foreach (var arg in t.GetGenericArguments()) Add(arg);
        }
        void AddAttributes(IEnumerable<CustomAttributeData> attributes)
        {
            foreach (var a in attributes)
            {
                Add(a.AttributeType);
                // A typeof passed directly to the attribute's constructor counts as a use.
                foreach (var arg in a.ConstructorArguments) if (arg.Value is Type t) Add(t);
            }
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        AddAttributes(type.CustomAttributes);
        foreach (var f in type.GetFields(All)) { Add(f.FieldType); AddAttributes(f.CustomAttributes); }
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType);
        // Property and event accessors are among the methods, so their bodies are read here as
        // well.
        var methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));
        foreach (var m in methods)
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            AddAttributes(m.CustomAttributes);
            var body = m.GetMethodBody();
            // Abstract and interface methods without a body contribute only their signature.
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var member in MembersIn(m, body)) Add(member);
        }
        return found;
    }

    /// <summary>
    /// Two-byte opcodes have negative keys, since their values start with 0xFE and are stored as
    /// short.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The declaring types of the members, and the types, that the IL of a body names.</summary>
    private static IEnumerable<Type> MembersIn(MethodBase method, MethodBody body)
    {
        byte[] il = body.GetILAsByteArray() ?? [];
        var module = method.Module;
        // A token inside a generic type or method may refer to its type parameters, which
        // ResolveMember can bind only when given these arguments.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE announces a two-byte opcode: FE 01 becomes the short 0xFE01, the form the table
            // is keyed by.
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            // Without the operand size the next instruction cannot be located, so reading stops;
            // types already yielded still count.
            if (!OpCodesByValue.TryGetValue(value, out var op)) yield break;
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType
                or OperandType.InlineTok)
            {
                int token = BitConverter.ToInt32(il, at);
                Type? used = null;
                try
                {
                    var member = module.ResolveMember(token, typeArgs, methodArgs);
                    // The Type test comes first because a nested type also has a DeclaringType,
                    // which would name the outer type instead.
                    used = member as Type ?? member?.DeclaringType;
                    if (member is FieldInfo f) used = f.DeclaringType;
                }
                catch (ArgumentException)
                {
                }
                if (used != null) yield return used;
            }
            // The operand is skipped even when its token did not resolve, which keeps the reader
            // aligned on the next opcode.
            at += size;
        }
    }
}
