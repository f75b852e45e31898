using Torvane.Platform;
using Torvane.Platform.Input;

namespace Torvane.Game.Menu;

/// <summary>
/// What a player reads for the riding controls: the actions' names (English keys of the text tables)
/// and the keys bound to them, in the current language where a key has a word for a name ("Space").
/// </summary>
public static class ControlNames
{
    /// <summary>The English name of an action, as the controls page and the key legend show it.</summary>
    public static string Action(InputAction action) => action switch
    {
        InputAction.Throttle => "Throttle",
        InputAction.Reverse => "Brake / reverse",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Brake => "Hand brake",
        InputAction.Boost => "Boost",
        InputAction.Camera => "Camera",
        InputAction.Pause => "Pause",
        InputAction.GearUp => "Gear up",
        InputAction.GearDown => "Gear down",
        _ => action.ToString(),
    };

    /// <summary>A key's name in the current language ("Space" is translated; "W", "↑", "Esc" stay as on the key).</summary>
    public static string Key(Engine engine, Key key)
    {
        string name = KeyNames.Display(key);
        var translations = Translations.Of(engine);
        return translations.Has(name) ? translations.Get(name) : name;
    }

    /// <summary>The keys of an action joined by " / " ("W / ↑"); "" when none is bound.</summary>
    public static string Keys(Engine engine, InputAction action)
    {
        var bindings = engine.Input.Bindings;
        var parts = new List<string>(InputBindings.KeySlots);
        for (int s = 0; s < InputBindings.KeySlots; s++)
        {
            var key = bindings.KeyOf(action, s);
            if (key != Platform.Input.Key.None) parts.Add(Key(engine, key));
        }
        return string.Join(" / ", parts);
    }

    /// <summary>Two opposite actions slot by slot: "A D / ← →" for steering, "Page Up Page Down" for the gears.</summary>
    public static string Pair(Engine engine, InputAction first, InputAction second)
    {
        var bindings = engine.Input.Bindings;
        var parts = new List<string>(InputBindings.KeySlots);
        for (int s = 0; s < InputBindings.KeySlots; s++)
        {
            var a = bindings.KeyOf(first, s);
            var b = bindings.KeyOf(second, s);
            if (a == Platform.Input.Key.None && b == Platform.Input.Key.None) continue;
            parts.Add(string.Join(" ", new[] { a, b }.Where(k => k != Platform.Input.Key.None).Select(k => Key(engine, k))));
        }
        return string.Join(" / ", parts);
    }
}
