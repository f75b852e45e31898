using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>
/// The Controls page of the settings: every riding action with its two keys and its gamepad button.
/// Clicking a cell (or Enter on it) waits for the new key (a gamepad button for the gamepad cell); Esc
/// stops waiting. A key another action already has is refused with a message and the page keeps
/// waiting. "Reset to defaults" puts every action back on its default keys. Every change is saved at
/// once in the data folder's controls file, so the next ride uses it.
/// <para>
/// <see cref="Build"/> makes the page under a parent (the settings panel); the rows are named after the
/// actions and the cells "Key0", "Key1" and "Pad", so a script reaches them as
/// "…/ControlsPage/Rows/Throttle/Key0". While <see cref="IsListening"/> is true the page owns the
/// keyboard: a screen's back key should leave Esc to it.
/// </para>
/// </summary>
public sealed class ControlsPage : GameBehaviour
{
    /// <summary>The cell index of the gamepad button (0 and 1 are the key slots).</summary>
    public const int PadCell = InputBindings.KeySlots;

    private static readonly Color Listening = Color.FromHex("#ff8a1fff");

    private readonly Button[,] _cells = new Button[InputBindings.Actions.Count, PadCell + 1];
    private LanguageLabel? _message;
    private InputAction _action;
    private int _cell = -1;
    private readonly bool[] _ignoredKeys = new bool[(int)Key.Count];
    private readonly bool[] _ignoredPad = new bool[(int)PadButton.Count];
    private int _shownLanguage = -1;

    /// <summary>Whether the page waits for a key or button.</summary>
    public bool IsListening => _cell >= 0;

    /// <summary>The action the page waits for (meaningful while <see cref="IsListening"/>).</summary>
    public InputAction ListeningFor => _action;

    /// <summary>
    /// Builds the page filling <paramref name="parent"/> (980 x about 640 canvas units are used, centred at the top):
    /// title, column heads, one row per action, the message line and "Reset to defaults".
    /// </summary>
    public static ControlsPage Build(UiParent parent)
    {
        var root = Ui.Group(parent, "ControlsPage");
        var page = root.Object.AddComponent<ControlsPage>();
        Ui.Text(root, "Title", "CONTROLS", 40f, bold: true).At(Anchors.Top, 0f, -10f, 900f, 56f).Translated();

        const float top = -66f, headHeight = 34f, pitch = 42f;
        float rowsHeight = headHeight + InputBindings.Actions.Count * pitch;
        var rows = Ui.Group(root, "Rows").At(Anchors.Top, 0f, top, 980f, rowsHeight);
        const float actionWidth = 320f, cellWidth = 200f, gap = 14f;
        float x0 = -490f + actionWidth + gap;
        string[] heads = ["ACTION", "KEY", "OTHER KEY", "GAMEPAD"];
        for (int h = 0; h < heads.Length; h++)
        {
            float x = h == 0 ? -490f : x0 + (h - 1) * (cellWidth + gap);
            float w = h == 0 ? actionWidth : cellWidth;
            Ui.Text(rows, "Head" + h, heads[h], 18f, h == 0 ? TextAlign.MiddleLeft : TextAlign.MiddleCenter, UiTheme.MutedText, bold: true)
                .At(Anchors.Top, x + w / 2f, 0f, w, 28f).Translated();
        }

        for (int i = 0; i < InputBindings.Actions.Count; i++)
        {
            var action = InputBindings.Actions[i];
            var row = Ui.Group(rows, action.ToString()).At(Anchors.Top, 0f, -headHeight - i * pitch, 980f, 38f);
            var stripe = Ui.Image(row, "Stripe", i % 2 == 0 ? new Color(1f, 1f, 1f, 0.04f) : Color.Clear, ImageShape.RoundedRectangle).Fill();
            stripe.CornerRadius = 8f;
            stripe.BlocksPointer = false;
            Ui.Text(row, "Action", ControlNames.Action(action), 22f, TextAlign.MiddleLeft).At(Anchors.Left, 12f, 0f, actionWidth - 12f, 38f).Translated();
            for (int c = 0; c <= PadCell; c++)
            {
                int cell = c;
                string name = c == PadCell ? "Pad" : "Key" + c;
                var button = Ui.Button(row, name, "", () => page.Listen(action, cell), ButtonStyle.Secondary, 20f)
                    .At(Anchors.Left, actionWidth + gap + c * (cellWidth + gap), 0f, cellWidth, 34f);
                page._cells[i, c] = button;
            }
        }

        var message = Ui.Text(root, "Message", "", 22f, color: UiTheme.MutedText).At(Anchors.Top, 0f, top - rowsHeight - 8f, 960f, 36f);
        page._message = LanguageLabel.Attach(message, "Click an action's key to change it.");
        Ui.Button(root, "Reset", "Reset to defaults", page.Reset_Click, ButtonStyle.Secondary, 24f)
            .At(Anchors.Top, 0f, top - rowsHeight - 52f, 380f, 56f).Translated();

        page.Engine.Input.Bindings.Changed += page.ShowBindings;
        page.ShowBindings();
        return page;
    }

    /// <summary>Waits for a new key (cell 0 or 1) or gamepad button (<see cref="PadCell"/>) for the action.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The cell is not 0, 1 or <see cref="PadCell"/>.</exception>
    public void Listen(InputAction action, int cell)
    {
        if (cell is < 0 or > PadCell) throw new ArgumentOutOfRangeException(nameof(cell), cell, "A cell is 0, 1 or the gamepad cell.");
        _action = action;
        _cell = cell;
        // The press that started the wait (Enter on the cell) is not the new key: what is held now
        // counts only once it has been let go and pressed again.
        var input = Engine.Input;
        for (var k = Key.None + 1; k < Key.Count; k++) _ignoredKeys[(int)k] = input.KeyHeld(k);
        for (var b = (PadButton)0; b < PadButton.Count; b++) _ignoredPad[(int)b] = input.PadHeld(b);
        var t = Translations.Of(Engine);
        Say(cell == PadCell ? "Press a gamepad button for {0}. Esc cancels." : "Press a key for {0}. Esc cancels.",
            t.Get(ControlNames.Action(action)));
        ShowBindings();
    }

    /// <summary>Stops waiting without a change.</summary>
    public void Cancel()
    {
        if (!IsListening) return;
        _cell = -1;
        Say("Click an action's key to change it.");
        ShowBindings();
    }

    /// <summary>"Reset to defaults": every action back on its default keys and button (saved).</summary>
    public void Reset_Click()
    {
        _cell = -1;
        Engine.Input.Bindings.ResetToDefaults();
        Say("Every control is back on its default key.");
    }

    protected override void OnFrame()
    {
        int language = Translations.Of(Engine).Current;
        if (language != _shownLanguage) ShowBindings();
        if (!IsListening) return;
        var input = Engine.Input;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (_ignoredKeys[(int)k] && !input.KeyHeld(k)) _ignoredKeys[(int)k] = false;
        }
        for (var b = (PadButton)0; b < PadButton.Count; b++)
        {
            if (_ignoredPad[(int)b] && !input.PadHeld(b)) _ignoredPad[(int)b] = false;
        }
        if (input.KeyDown(Key.Escape) && !_ignoredKeys[(int)Key.Escape])
        {
            Cancel();
            return;
        }
        if (_cell == PadCell)
        {
            for (var b = (PadButton)0; b < PadButton.Count; b++)
            {
                if (input.PadDown(b) && !_ignoredPad[(int)b]) { Bind(b); return; }
            }
            return;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (input.KeyDown(k) && !_ignoredKeys[(int)k]) { Bind(k); return; }
        }
    }

    protected override void OnDestroy()
    {
        if (Object.Engine is { } engine) engine.Input.Bindings.Changed -= ShowBindings;
    }

    private void Bind(Key key)
    {
        var t = Translations.Of(Engine);
        if (!Engine.Input.Bindings.TryBindKey(_action, _cell, key, out var clash))
        {
            Say("{0} is already used for {1}.", ControlNames.Key(Engine, key), t.Get(ControlNames.Action(clash!.Value)));
            return;
        }
        _cell = -1;
        Say("{0} is now on {1}.", t.Get(ControlNames.Action(_action)), ControlNames.Key(Engine, key));
        ShowBindings();
    }

    private void Bind(PadButton button)
    {
        var t = Translations.Of(Engine);
        if (!Engine.Input.Bindings.TryBindPad(_action, button, out var clash))
        {
            Say("{0} is already used for {1}.", KeyNames.Display(button), t.Get(ControlNames.Action(clash!.Value)));
            return;
        }
        _cell = -1;
        Say("{0} is now on {1}.", t.Get(ControlNames.Action(_action)), KeyNames.Display(button));
        ShowBindings();
    }

    private void Say(string english) => _message?.Show(english);

    private void Say(string english, string a)
    {
        _message?.Show(english);
        _message?.SetArgs(a);
    }

    private void Say(string english, string a, string b)
    {
        _message?.Show(english);
        _message?.SetArgs(a, b);
    }

    /// <summary>Writes every cell's key (or "…" on the one waiting) in the current language.</summary>
    private void ShowBindings()
    {
        if (IsDestroyed) return;
        _shownLanguage = Translations.Of(Engine).Current;
        var bindings = Engine.Input.Bindings;
        for (int i = 0; i < InputBindings.Actions.Count; i++)
        {
            var action = InputBindings.Actions[i];
            for (int c = 0; c <= PadCell; c++)
            {
                var button = _cells[i, c];
                if (button == null) continue;
                var label = LanguageLabel.LabelOf(button);
                bool waiting = IsListening && _action == action && _cell == c;
                string text;
                if (waiting) text = "…";
                else if (c == PadCell) text = bindings.PadOf(action) is { } b ? KeyNames.Display(b) : "—";
                else text = bindings.KeyOf(action, c) is var k && k != Key.None ? ControlNames.Key(Engine, k) : "—";
                label.Text = text;
                label.Color = waiting ? Listening : UiTheme.Text;
            }
        }
    }
}
