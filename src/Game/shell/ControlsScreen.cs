/*
 * Lets the player rebind keys and pad buttons and step two speeds, working on the runtime's shared
 * Hands bindings and saving through ControlSettings. Build loads the kept settings, lays out the
 * panel and connects its buttons and labels to one ControlsScreen. Pressing a binding field calls
 * Wait, which records the action and turns on Hands.Listening; Update then polls the input each
 * frame until a press is bound, refused or cancelled. EndWait and OnDisable both end the wait, so
 * Listening goes off with it. Refresh rewrites the labels from the current bindings and kept
 * speeds.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// The Controls screen of Settings: every action with its keys and its pad button. Pressing a key's or a button's
/// field waits for the next key or pad button and binds it; one that another action has is refused with a message.
/// Esc cancels a wait. The speeds of the cursor and of the aim step through the offered percentages.
/// </summary>
public sealed class ControlsScreen : Component
{
    /// <summary>
    /// Indexed by the action's numeric value, so those values must run from 0 to below
    /// ACTIONS.Length. Refresh skips null entries, so it can run before Build has filled them.
    /// </summary>
    internal readonly Label?[] KeyLabels = new Label?[ControlBindings.ACTIONS.Length];
    internal readonly Label?[] PadLabels = new Label?[ControlBindings.ACTIONS.Length];
    internal Label? Message, CursorSpeed, AimSpeed;

    /// <summary>
    /// Null when no wait is on; m_WaitingForPad keeps its last value afterwards and means something
    /// only while this is set.
    /// </summary>
    HandAction? m_Waiting;
    bool m_WaitingForPad;

    static Engine.Hands Hands => Runtime.Current.Hands;

    /// <summary>Whether the screen waits for a key or a pad button to bind.</summary>
    public bool Waiting => m_Waiting is not null;

    protected override void OnEnable()
    {
        m_Waiting = null;
        Refresh("");
    }

    /// <summary>
    /// Closing the screen in mid-wait must end it here: Update is what normally reaches EndWait,
    /// and Listening would otherwise stay on.
    /// </summary>
    protected override void OnDisable()
    {
        m_Waiting = null;
        Hands.Listening = false;
    }

    internal void WaitForKey(HandAction action) => Wait(action, pad: false);

    internal void WaitForPad(HandAction action) => Wait(action, pad: true);

    /// <summary>
    /// Pressing another field during a wait simply moves the wait to that field; nothing is bound
    /// for the earlier one.
    /// </summary>
    void Wait(HandAction action, bool pad)
    {
        m_Waiting = action;
        m_WaitingForPad = pad;
        Hands.Listening = true;
        SetMessage(pad ? $"Press a pad button for {ControlBindings.ActionName(action)} (Esc cancels)" : $"Press a key for {ControlBindings.ActionName(action)} (Esc cancels)");
    }

    protected override void Update()
    {
        if (m_Waiting is not { } action) return;
        var input = Runtime.Current.Input;
        // Esc can itself be a key for Back, so while a key for Back is awaited it falls through to
        // Rebind. While a pad button for Back is awaited, it still cancels.
        if (input.KeyPressed(Key.Escape) && !(action == HandAction.Back && !m_WaitingForPad))
        {
            EndWait("Nothing changed");
            return;
        }
        string? refused;
        if (m_WaitingForPad)
        {
            // With no press this frame the wait stays on and the next Update looks again.
            if (FirstPadPressed(input) is not { } button) return;
            refused = Hands.Bindings.Rebind(action, button);
        }
        else
        {
            if (FirstKeyPressed(input) is not { } key) return;
            refused = Hands.Bindings.Rebind(action, key);
        }
        // Rebind answers null when it took the binding, otherwise the text to show. Only a taken
        // binding is saved, and Describe reads it after the change, so a key message names both of
        // the action's keys when it has two.
        if (refused is null) ControlSettings.SaveBindings();
        EndWait(refused ?? $"{ControlBindings.ActionName(action)} is now {Describe(action, m_WaitingForPad)}");
    }

    void EndWait(string message)
    {
        m_Waiting = null;
        // The key that ended the wait is this frame's: the hands take keys again from the next.
        Hands.Listening = false;
        Refresh(message);
    }

    /// <summary>
    /// Takes the first key the input lists for this frame; further keys pressed in the same frame
    /// are ignored.
    /// </summary>
    static Key? FirstKeyPressed(InputState input)
    {
        foreach (var k in input.KeysPressed) return k;
        return null;
    }

    /// <summary>
    /// When several buttons go down in one frame, the order of PAD_BUTTONS decides which one
    /// counts.
    /// </summary>
    static PadButton? FirstPadPressed(InputState input)
    {
        foreach (var b in ControlBindings.PAD_BUTTONS)
            if (input.PadPressed(b)) return b;
        return null;
    }

    /// <summary>
    /// Saved at once, because the next Load would otherwise restore the previously kept bindings
    /// over the defaults.
    /// </summary>
    internal void ResetToDefaults()
    {
        Hands.Bindings.ResetToDefaults();
        ControlSettings.SaveBindings();
        Refresh("Every control is back to its default");
    }

    /// <summary>
    /// StepSpeed stores the new speed and applies it to the hands, and Refresh reads it back. From
    /// 100, a direction of 1 gives 150; at 400 it stays 400.
    /// </summary>
    internal void StepCursorSpeed(int direction)
    {
        ControlSettings.StepSpeed(ControlSettings.CURSOR_SPEED_KEY, direction);
        Refresh("");
    }

    internal void StepAimSpeed(int direction)
    {
        ControlSettings.StepSpeed(ControlSettings.AIM_SPEED_KEY, direction);
        Refresh("");
    }

    /// <summary>
    /// An empty message clears whatever an earlier action left on the screen.
    /// </summary>
    void Refresh(string message)
    {
        foreach (var action in ControlBindings.ACTIONS)
        {
            if (KeyLabels[(int)action] is { } k) k.Text = Describe(action, pad: false);
            if (PadLabels[(int)action] is { } p) p.Text = Describe(action, pad: true);
        }
        if (CursorSpeed is not null) CursorSpeed.Text = $"{ControlSettings.Speed(ControlSettings.CURSOR_SPEED_KEY)}%";
        if (AimSpeed is not null) AimSpeed.Text = $"{ControlSettings.Speed(ControlSettings.AIM_SPEED_KEY)}%";
        SetMessage(message);
    }

    void SetMessage(string message)
    {
        if (Message is not null) Message.Text = message;
    }

    /// <summary>
    /// Slot 0 is the main key and slot 1 the alternative. An alternative without a main key is
    /// shown alone, with no slash, and an action with nothing bound shows "-".
    /// </summary>
    static string Describe(HandAction action, bool pad)
    {
        var b = Hands.Bindings;
        if (pad) return b.PadOf(action) is { } button ? ControlBindings.PadName(button) : "-";
        var main = b.KeyOf(action, 0);
        var alternative = b.KeyOf(action, 1);
        return (main, alternative) switch
        {
            ({ } m, { } a) => $"{ControlBindings.KeyName(m)} / {ControlBindings.KeyName(a)}",
            ({ } m, null) => ControlBindings.KeyName(m),
            (null, { } a) => ControlBindings.KeyName(a),
            _ => "-",
        };
    }

    // ---- the screen and its entry on the settings card ----

    /// <summary>
    /// The Controls entry on the settings card and the screen it opens, drawn over the card. The screen is the
    /// settings panel's own, so it closes with it.
    /// </summary>
    public static ControlsScreen Build(Transform settingsPanel, Transform settingsCard, Vector2 entry)
    {
        // Replaces the live bindings and speeds with the kept ones before any label is filled from
        // them.
        ControlSettings.Load();
        var panel = ShellUi.FullPanel(settingsPanel, "ControlsPanel", ShellUi.SHADE);
        var screen = panel.AddComponent<ControlsScreen>();
        ShellUi.Button(settingsCard, "ControlsButton", "Controls", entry, new Vector2(170f, 56f), ShellUi.ACCENT, 30f)
            .OnClick.AddListener(() => panel.SceneObject.SetActive(true));

        var card = ShellUi.Card(panel.Transform, "Card", Vector2.Zero, new Vector2(680f, 1120f), ShellUi.CARD).Transform;
        ShellUi.Text(card, "Heading", "Controls", new Vector2(0f, 500f), new Vector2(600f, 80f), 56f, ShellUi.INK);
        ShellUi.Text(card, "KeysHeading", "Keys", new Vector2(60f, 440f), new Vector2(190f, 40f), 28f, ShellUi.MUTED);
        ShellUi.Text(card, "PadHeading", "Pad", new Vector2(240f, 440f), new Vector2(150f, 40f), 28f, ShellUi.MUTED);
        // Rows go down 68 units per action from here, while the message and bottom buttons stay at
        // fixed heights. With eight actions the aim speed row would land at 380 - 544 - 12 - 70 =
        // -246, against the message at -345, so adding actions uses up that gap.
        var y = 380f;
        foreach (var action in ControlBindings.ACTIONS)
        {
            var a = action;
            ShellUi.Text(card, $"{action}Caption", ControlBindings.ActionName(action), new Vector2(-190f, y), new Vector2(260f, 58f), 30f, ShellUi.INK, TextAlign.Left);
            var key = ShellUi.Button(card, $"{action}Key", " ", new Vector2(60f, y), new Vector2(200f, 58f), ShellUi.CALM, 26f);
            key.OnClick.AddListener(() => screen.WaitForKey(a));
            screen.KeyLabels[(int)action] = key.GetComponentInChildren<Label>(includeInactive: true);
            var pad = ShellUi.Button(card, $"{action}Pad", " ", new Vector2(240f, y), new Vector2(150f, 58f), ShellUi.CALM, 26f);
            pad.OnClick.AddListener(() => screen.WaitForPad(a));
            screen.PadLabels[(int)action] = pad.GetComponentInChildren<Label>(includeInactive: true);
            y -= 68f;
        }
        y -= 12f;
        screen.CursorSpeed = SpeedRow(card, "CursorSpeed", "Cursor speed", y, screen.StepCursorSpeed);
        screen.AimSpeed = SpeedRow(card, "AimSpeed", "Aim speed", y - 70f, screen.StepAimSpeed);
        screen.Message = ShellUi.Text(card, "Message", "", new Vector2(0f, -345f), new Vector2(620f, 80f), 28f, ShellUi.INK);
        ShellUi.Button(card, "ResetButton", "Reset to defaults", new Vector2(-150f, -460f), new Vector2(300f, 100f), ShellUi.MUTED, 32f)
            .OnClick.AddListener(screen.ResetToDefaults);
        var done = ShellUi.Button(card, "DoneButton", "Done", new Vector2(170f, -460f), new Vector2(240f, 100f), ShellUi.CALM, 40f);
        done.IsBack = true;
        done.OnClick.AddListener(() => panel.SceneObject.SetActive(false));
        return screen;
    }

    /// <summary>
    /// Returns the value label empty, for Refresh to fill once the caller has stored it on the
    /// screen; the two buttons pass -1 and 1 to the step.
    /// </summary>
    static Label SpeedRow(Transform card, string name, string caption, float y, Action<int> step)
    {
        ShellUi.Text(card, name + "Caption", caption, new Vector2(-190f, y), new Vector2(260f, 58f), 30f, ShellUi.INK, TextAlign.Left);
        ShellUi.Button(card, name + "Slower", "-", new Vector2(40f, y), new Vector2(90f, 58f), ShellUi.CALM, 40f).OnClick.AddListener(() => step(-1));
        var value = ShellUi.Text(card, name + "Value", "", new Vector2(150f, y), new Vector2(110f, 58f), 30f, ShellUi.INK);
        ShellUi.Button(card, name + "Faster", "+", new Vector2(260f, y), new Vector2(90f, 58f), ShellUi.CALM, 40f).OnClick.AddListener(() => step(1));
        return value;
    }
}
