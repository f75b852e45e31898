using System.Reflection;
using Torvane.Platform;
using Torvane.Platform.Scene;

namespace Torvane.Game.Content.Maps;

/// <summary>
/// The component types a level map may place, by name. The default registry knows every public,
/// concrete component of the game and the engine by its class name (and by its full name, which
/// also tells apart two classes of the same name). More types can be registered, under any name.
/// </summary>
public sealed class ComponentRegistry
{
    // The scan of the two assemblies never changes, so it is shared; registries themselves are not.
    private static readonly Lazy<Type[]> Scanned = new(() =>
        new[] { typeof(GameBehaviour).Assembly, typeof(Behaviour).Assembly }
            .Distinct()
            .SelectMany(SafeTypes)
            .Where(IsPlaceable)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToArray());

    private static int _prepared;

    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _ambiguous = new(StringComparer.Ordinal);

    /// <summary>A registry of every placeable component of the game and the engine.</summary>
    public static ComponentRegistry CreateDefault()
    {
        var registry = new ComponentRegistry();
        foreach (var type in Scanned.Value)
        {
            registry.Add(type.Name, type);
            registry._types[type.FullName!] = type;
        }
        return registry;
    }

    /// <summary>
    /// Starts the scan of the game's and the engine's component types on a worker thread (before a level is
    /// built), so that the first default registry finds it done. Once per process.
    /// </summary>
    public static void Prepare()
    {
        if (Interlocked.Exchange(ref _prepared, 1) == 0) Task.Run(() => Scanned.Value);
    }

    /// <summary>The registry of <paramref name="engine"/>: the default one, made on first use.</summary>
    public static ComponentRegistry Of(Engine engine) => engine.Statics<Holder>().Registry;

    /// <summary>Registers <typeparamref name="T"/> under its class name.</summary>
    public void Register<T>() where T : Behaviour, new() => Register(typeof(T));

    /// <summary>Registers a component type under <paramref name="name"/> (default: its class name), replacing any earlier one.</summary>
    public void Register(Type type, string? name = null)
    {
        if (!IsPlaceable(type)) throw new ArgumentException($"{type.FullName} is not a concrete component type with a public parameterless constructor.", nameof(type));
        name ??= type.Name;
        _ambiguous.Remove(name);
        _types[name] = type;
    }

    /// <summary>The type registered under <paramref name="name"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (_types.TryGetValue(name, out var type)) return type;
        if (_ambiguous.TryGetValue(name, out var candidates))
        {
            problem = $"component type '{name}' is ambiguous; use one of {string.Join(", ", candidates.Select(c => "'" + c.FullName + "'"))}";
            return null;
        }
        problem = $"unknown component type '{name}'" + NameSuggestion.Hint(name, _types.Keys.Concat(_ambiguous.Keys));
        return null;
    }

    /// <summary>Every name a type is registered under.</summary>
    public IEnumerable<string> Names => _types.Keys;

    private void Add(string name, Type type)
    {
        if (_ambiguous.TryGetValue(name, out var list))
        {
            list.Add(type);
            return;
        }
        if (_types.Remove(name, out var existing))
        {
            _ambiguous[name] = new List<Type> { existing, type };
            return;
        }
        _types[name] = type;
    }

    private static bool IsPlaceable(Type t) =>
        typeof(Behaviour).IsAssignableFrom(t) && t is { IsAbstract: false, IsGenericTypeDefinition: false, ContainsGenericParameters: false }
        && (t.IsPublic || t.IsNestedPublic) && t.GetConstructor(Type.EmptyTypes) != null;

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }

    private sealed class Holder
    {
        public ComponentRegistry Registry { get; } = CreateDefault();
    }
}
