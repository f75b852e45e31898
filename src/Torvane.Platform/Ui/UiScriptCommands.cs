using Torvane.Platform.Scene;
using Torvane.Platform.Scripting;

namespace Torvane.Platform.Ui;

/// <summary>
/// Input-script commands that work the UI by object path ("BikeCanvas/Pause"), with or without a
/// window. A path with spaces is written in double quotes; so is a text with leading or trailing
/// spaces.
/// <list type="bullet">
/// <item><c>click PATH</c>: press and release the button, toggle or text input there (a text input takes focus).</item>
/// <item><c>pointer-down PATH</c> / <c>pointer-up PATH</c>: hold a button down and let it go over it (throttle, brake).</item>
/// <item><c>type TEXT</c>: type into the focused text input.</item>
/// <item><c>expect-text PATH TEXT</c>: the label there (or the button's label, or the text input's text) shows exactly TEXT.</item>
/// </list>
/// Each fails with a clear message when the object is missing, inactive, has no such widget, or
/// the control is disabled or not interactable.
/// </summary>
public static class UiScriptCommands
{
    /// <summary>The commands this adds to input scripts.</summary>
    public static readonly IReadOnlyList<string> Names = ["click", "pointer-down", "pointer-up", "type", "expect-text"];

    internal static void Register(Engine engine, UiSystem ui)
    {
        var script = engine.Input.GetSource<InputScript>();
        if (script == null) return;
        script.Register("click", (e, c) => Click(e, ui, c));
        script.Register("pointer-down", (e, c) => PointerDown(e, c));
        script.Register("pointer-up", (e, c) => PointerUp(e, c));
        script.Register("type", (e, c) => Type(ui, c));
        script.Register("expect-text", (e, c) => ExpectText(e, c));
    }

    private static ScriptOutcome Click(Engine engine, UiSystem ui, ScriptCommand c)
    {
        if (Control(engine, c, out var path, out var failure) is not { } control) return ScriptOutcome.Fail(failure);
        if (control is Slider) return ScriptOutcome.Fail($"'{path}' is a slider, which takes no clicks");
        ui.ScriptClick(control);
        return ScriptOutcome.Done;
    }

    private static ScriptOutcome PointerDown(Engine engine, ScriptCommand c)
    {
        if (Control(engine, c, out var path, out var failure) is not { } control) return ScriptOutcome.Fail(failure);
        if (control.ScriptHolding) return ScriptOutcome.Fail($"'{path}' is already held down");
        control.PointerPress(default, byScript: true);
        return ScriptOutcome.Done;
    }

    private static ScriptOutcome PointerUp(Engine engine, ScriptCommand c)
    {
        if (Control(engine, c, out var path, out var failure) is not { } control) return ScriptOutcome.Fail(failure);
        if (!control.ScriptHolding) return ScriptOutcome.Fail($"'{path}' is not held down (pointer-down it first)");
        control.PointerRelease(over: true, byScript: true);
        return ScriptOutcome.Done;
    }

    private static ScriptOutcome Type(UiSystem ui, ScriptCommand c)
    {
        string text = Unquote(c.Rest);
        if (text.Length == 0) return ScriptOutcome.Fail("type takes the text to type");
        var field = ui.Focused;
        if (field == null) return ScriptOutcome.Fail("no text input has focus (click one first)");
        if (!field.CanInteract) return ScriptOutcome.Fail($"the text input '{field.Object.Path}' is not interactable");
        field.Insert(text);
        return ScriptOutcome.Done;
    }

    private static ScriptOutcome ExpectText(Engine engine, ScriptCommand c)
    {
        if (!SplitPath(c.Rest, out var path, out var rest, out var bad)) return ScriptOutcome.Fail(bad!);
        if (Find(engine, path, out var why) is not { } obj) return ScriptOutcome.Fail(why!);
        string expected = Unquote(rest);
        string? shown = obj.GetComponent<Label>()?.Text ?? obj.GetComponent<TextInput>()?.Text ?? obj.GetComponentInChildren<Label>()?.Text;
        if (shown == null) return ScriptOutcome.Fail($"'{path}' shows no text");
        return shown == expected ? ScriptOutcome.Done : ScriptOutcome.Fail($"'{path}' shows '{shown}', expected '{expected}'");
    }

    /// <summary>The control a command names, or null with <paramref name="failure"/> saying why.</summary>
    private static UiControl? Control(Engine engine, ScriptCommand c, out string path, out string failure)
    {
        failure = "";
        if (!SplitPath(c.Rest, out path, out var rest, out var bad)) { failure = bad!; return null; }
        if (rest.Length > 0) { failure = $"{c.Name} takes only an object path, not '{rest}'"; return null; }
        if (Find(engine, path, out var why) is not { } obj) { failure = why!; return null; }
        UiControl? control = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count && control == null; i++)
        {
            if (comps[i] is UiControl u && !u.IsDestroyed) control = u;
        }
        if (control == null) failure = $"'{path}' has no button, toggle, slider or text input";
        else if (!control.Enabled) failure = $"the {Kind(control)} on '{path}' is disabled";
        else if (!control.Interactable) failure = $"'{path}' is not interactable";
        return failure.Length == 0 ? control : null;
    }

    private static SceneObject? Find(Engine engine, string path, out string? why)
    {
        var obj = engine.Find(path);
        why = obj == null || obj.IsDestroyed ? $"no object '{path}'" : !obj.ActiveInHierarchy ? $"'{path}' is inactive" : null;
        return why == null ? obj : null;
    }

    private static string Kind(UiControl c) => c switch
    {
        Button => "button",
        Toggle => "toggle",
        Slider => "slider",
        TextInput => "text input",
        _ => c.GetType().Name,
    };

    /// <summary>Splits "PATH REST" or "\"PATH WITH SPACES\" REST".</summary>
    internal static bool SplitPath(string text, out string path, out string rest, out string? error)
    {
        text = text.Trim();
        path = rest = "";
        error = null;
        if (text.StartsWith('"'))
        {
            int end = text.IndexOf('"', 1);
            if (end < 0) { error = "the object path's closing quote is missing"; return false; }
            path = text[1..end];
            rest = text[(end + 1)..].TrimStart();
        }
        else
        {
            int space = text.IndexOf(' ');
            path = space < 0 ? text : text[..space];
            rest = space < 0 ? "" : text[(space + 1)..].TrimStart();
        }
        if (path.Length == 0) { error = "an object path is needed"; return false; }
        return true;
    }

    internal static string Unquote(string text) =>
        text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;
}
