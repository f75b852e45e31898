namespace Torvane;

/// <summary>Script commands added beyond the engine's own (pointer, typing, screenshots).</summary>
public static class ScriptCommands
{
    public static readonly IReadOnlyList<string> Extra =
    [
        "screenshot",
        "click",
        "pointer-down",
        "pointer-up",
        "type",
        "expect-text",
        "show-ad",
        "privacy-options",
    ];
}
