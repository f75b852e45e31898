using Torvane.Platform.Scene;

namespace Torvane.Game.Content.Maps;

/// <summary>
/// References between objects of one map, resolved after every object exists. A name or a path of
/// names ("Gate2/Trigger") is looked for nearest first: in the subtree of the object that carries the
/// field, then in the subtrees of its ancestors up to the map root, so a reference inside a prefab finds
/// the instance's own parts. A leading "/" looks from the map root only.
/// </summary>
internal sealed partial class MapBuild
{
    private readonly record struct PendingReference(string Path, Type Type, SceneObject Owner, string Where, Action<object?> Assign);

    private readonly List<PendingReference> _pending = new();

    private void ResolveReferences()
    {
        foreach (var r in _pending)
        {
            try
            {
                var target = FindReferenced(r.Path, r.Owner, r.Where);
                if (target == null) continue;
                object? value;
                if (r.Type == typeof(SceneObject)) value = target;
                else if (r.Type == typeof(Transform)) value = target.Transform;
                else
                {
                    value = target.GetComponent(r.Type);
                    if (value == null)
                    {
                        Error(r.Where, $"'{PathInMap(target)}' has no {r.Type.Name} component");
                        continue;
                    }
                }
                r.Assign(value);
            }
            catch (Exception e)
            {
                Error(r.Where, $"the reference '{r.Path}' could not be set: {e.Message}");
            }
        }
        _pending.Clear();
    }

    private SceneObject? FindReferenced(string path, SceneObject owner, string where)
    {
        string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            Error(where, $"'{path}' is not a path of names");
            return null;
        }
        var matches = new List<SceneObject>();
        if (path.StartsWith('/'))
        {
            var fromRoot = Root.Transform.Find(string.Join('/', parts))?.Object;
            if (fromRoot == null) Error(where, $"no object at '{path}' in the map");
            return fromRoot;
        }
        for (var scope = owner; scope != null; scope = scope == _root ? null : scope.Parent)
        {
            Collect(scope, parts, matches);
            if (matches.Count == 0) continue;
            if (matches.Count > 1)
            {
                Warning(where, $"'{path}' names {matches.Count} objects near '{PathInMap(owner)}'; '{PathInMap(matches[0])}' is used (give a longer path to choose)");
            }
            return matches[0];
        }
        Error(where, $"no object '{path}' in the map");
        return null;
    }

    /// <summary>Every object at or below <paramref name="scope"/> whose name is parts[0] and under which the rest of the path exists.</summary>
    private static void Collect(SceneObject scope, string[] parts, List<SceneObject> into)
    {
        if (scope.Name == parts[0])
        {
            var t = scope.Transform;
            for (int i = 1; i < parts.Length && t != null; i++) t = t.FindChild(parts[i]);
            if (t != null) into.Add(t.Object);
        }
        foreach (var child in scope.Transform.Children) Collect(child.Object, parts, into);
    }
}
