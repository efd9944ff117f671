using System.Numerics;

namespace Engine;

/// <summary>The kind of hand that last moved: it decides where the pointer is and which pointer is drawn.</summary>
public enum HandKind { Mouse, Keys, Pad }

/// <summary>
/// The keyboard and the gamepad as a second and third hand on the one pointer. They never reach the game any other
/// way: on a screen with controls they move a focus and press the focused control with a tap at its centre; on
/// the play field they move a placement cursor and make the press, the drag and the release a mouse would. The
/// pointer of <see cref="InputState"/> is written before any layer reads it, so the overlays' cards, the UI's
/// claims, the press router and every rule of the game meet the same edges whichever hand made them (one edge a
/// frame, as the hosts report the mouse). The last hand used decides: a mouse that moves takes the pointer back.
/// </summary>
public sealed class Hands
{
    /// <summary>Cursor speed at sensitivity 1, virtual pixels a second.</summary>
    public const float CURSOR_SPEED = 480f;
    /// <summary>How fast a held arrow turns the aim at sensitivity 1, degrees a second.</summary>
    public const float TURN_SPEED = 90f;
    /// <summary>How fast a held arrow lengthens the aim at sensitivity 1, virtual pixels a second.</summary>
    public const float STRETCH_SPEED = 240f;
    /// <summary>The longest aim the keys or the stick draw, virtual pixels.</summary>
    public const float MAX_AIM = 360f;
    /// <summary>
    /// A tap of a key moves by one step of this share of a second's movement, however long the key was down
    /// within <see cref="REPEAT_DELAY"/>: taps are counted, so a player (or a script) can place the cursor exactly.
    /// </summary>
    public const float TAP = 1f / 30f;
    /// <summary>How long a key is held before it moves on its own, at the full speed.</summary>
    public const float REPEAT_DELAY = 0.25f;
    /// <summary>What Shift (or the fine action) leaves of a step.</summary>
    public const float FINE = 0.25f;
    public const float MIN_SENSITIVITY = 0.25f;
    public const float MAX_SENSITIVITY = 4f;

    enum Gesture { None, Aiming, Tapping }

    readonly Runtime m_Runtime;
    readonly List<FocusTarget> m_Targets = new();
    float m_CursorSensitivity = 1f, m_AimSensitivity = 1f;
    Vector2 m_LastMouse;
    bool m_MouseSeen;
    Gesture m_Gesture;
    bool m_Down;           // the pointer this hand holds down
    bool m_PressSent;      // its press edge has been reported
    bool m_ReleaseDue;     // its release goes out in this frame
    bool m_AimByPad;
    Vector2 m_Anchor;      // where the ball was put down
    float m_AimAngle, m_AimLength;
    FocusTarget? m_Focus;
    // How long each of the four ways has been held, for the tap and then the repeat.
    readonly float[] m_HeldFor = new float[4];

    internal Hands(Runtime runtime)
    {
        m_Runtime = runtime;
        Ring = new RingLayer(this);
    }

    public ControlBindings Bindings { get; } = new();

    /// <summary>The hand that was used last.</summary>
    public HandKind Kind { get; private set; } = HandKind.Mouse;

    /// <summary>The placement cursor, virtual pixels with y up; where the pointer is while the keys or the pad lead.</summary>
    public Vector2 Cursor { get; private set; }

    public float CursorSensitivity { get => m_CursorSensitivity; set => m_CursorSensitivity = ClampSensitivity(value); }
    public float AimSensitivity { get => m_AimSensitivity; set => m_AimSensitivity = ClampSensitivity(value); }

    static float ClampSensitivity(float value) => float.IsFinite(value) ? Math.Clamp(value, MIN_SENSITIVITY, MAX_SENSITIVITY) : 1f;

    /// <summary>The focused control while the keys or the pad lead on a screen with controls.</summary>
    public FocusTarget? Focus => Kind == HandKind.Mouse ? null : m_Focus;

    /// <summary>The controls the keys and the pad can reach in this frame, in reading order.</summary>
    public IReadOnlyList<FocusTarget> Targets => m_Targets;

    /// <summary>
    /// Off, the keys and the pad do nothing here and the pointer is the mouse's alone: for a program whose keys
    /// are its own (an editor that types and nudges with them).
    /// </summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// While true every key and pad button goes to the game untouched and the hands do nothing: for a screen that
    /// waits for the key to bind to an action.
    /// </summary>
    public bool Listening { get; set; }

    /// <summary>How the focus ring is drawn: in the game's own colours.</summary>
    public Color RingColor { get; set; } = new(1f, 0.8f, 0.25f);
    /// <summary>Drawn under the ring, a little wider: the ring shows on light cards and dark fields alike.</summary>
    public Color RingOutline { get; set; } = new(0.1f, 0.1f, 0.15f);
    public float RingThickness { get; set; } = 6f;

    /// <summary>The layer that draws the focus ring, over every card and below the pointer's stand-in.</summary>
    internal IScreenLayer Ring { get; }

    /// <summary>The input phase's first step, right after the host's poll: the frame's hand and the pointer it makes.</summary>
    internal void Apply(InputState input, float unscaledDelta)
    {
        if (!Enabled) { Kind = HandKind.Mouse; return; }
        if (!m_MouseSeen) Cursor = new Vector2(m_Runtime.Platform.ScreenWidth, m_Runtime.Platform.ScreenHeight) / 2f;
        if (Listening) { FollowMouse(input); return; }
        var mouseMoved = m_MouseSeen && input.PointerPosition != m_LastMouse;
        m_LastMouse = input.PointerPosition;
        m_MouseSeen = true;
        if (m_Gesture == Gesture.None && (input.PointerPressed || input.PointerHeld || mouseMoved || input.WheelDelta != 0f))
        {
            Kind = HandKind.Mouse;
            Cursor = input.PointerPosition;
            return;
        }
        var before = Kind;
        var stick = input.PadStick;
        var padUsed = input.PadConnected && (input.AnyPadPressed || stick != Vector2.Zero);
        var keysUsed = input.AnyKeyPressed && UsesAKey(input);
        if (padUsed) Kind = HandKind.Pad;
        else if (keysUsed) Kind = HandKind.Keys;
        if (Kind == HandKind.Mouse) return;

        CollectTargets();
        if (m_Gesture == Gesture.None)
        {
            // Start: the pad's Start opens the in-level menu exactly as Esc does.
            if (input.PadPressed(PadButton.Start)) input.SetKeyPressed(Key.Escape);
            // The first key after the mouse only shows where the focus is.
            if (m_Targets.Count > 0) Navigate(input, reveal: before == HandKind.Mouse);
            else MoveCursor(input, stick, unscaledDelta);
        }
        else if (m_Gesture == Gesture.Aiming) Aim(input, stick, unscaledDelta);
        WritePointer(input);
    }

    /// <summary>Only keys the hands know make them lead: a shortcut such as F11 leaves the mouse where it is.</summary>
    bool UsesAKey(InputState input)
    {
        if (input.KeyPressed(Key.Tab)) return true;
        foreach (var action in ControlBindings.ACTIONS)
            if (action != HandAction.Fine && Bindings.Pressed(input, action)) return true;
        return false;
    }

    void FollowMouse(InputState input)
    {
        m_LastMouse = input.PointerPosition;
        if (Kind != HandKind.Mouse) WritePointer(input);
    }

    // ---- screens with controls ----

    void CollectTargets()
    {
        m_Targets.Clear();
        var layers = m_Runtime.Layers;
        // The topmost layer with controls is the screen the player is on; a layer that covers the game is the
        // whole screen even when it offers none.
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            layers[i].CollectFocusTargets(m_Targets);
            if (m_Targets.Count > 0 || layers[i].CoversGame) break;
        }
        m_Targets.Sort(static (a, b) =>
        {
            // Reading order: rows from the top (y up), then from the left; a row is half a button high.
            var dy = b.ScreenRect.Center.Y - a.ScreenRect.Center.Y;
            if (MathF.Abs(dy) > 0.5f * MathF.Min(a.ScreenRect.Height, b.ScreenRect.Height)) return dy > 0 ? 1 : -1;
            return a.ScreenRect.Center.X.CompareTo(b.ScreenRect.Center.X);
        });
        var kept = IndexOfFocus();
        m_Focus = kept >= 0 ? m_Targets[kept] : m_Targets.Count > 0 ? m_Targets[0] : null;
    }

    int IndexOfFocus()
    {
        if (m_Focus is not { } focus) return -1;
        for (var i = 0; i < m_Targets.Count; i++)
            if (m_Targets[i].SameControl(focus)) return i;
        return -1;
    }

    void Navigate(InputState input, bool reveal)
    {
        var index = Math.Max(0, IndexOfFocus());
        var shift = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        if (reveal) { }
        else if (input.KeyPressed(Key.Tab)) index = (index + (shift ? m_Targets.Count - 1 : 1)) % m_Targets.Count;
        else if (Bindings.Pressed(input, HandAction.Up)) index = Nearest(index, new Vector2(0f, 1f));
        else if (Bindings.Pressed(input, HandAction.Down)) index = Nearest(index, new Vector2(0f, -1f));
        else if (Bindings.Pressed(input, HandAction.Left)) index = Nearest(index, new Vector2(-1f, 0f));
        else if (Bindings.Pressed(input, HandAction.Right)) index = Nearest(index, new Vector2(1f, 0f));
        m_Focus = m_Targets[index];
        m_Runtime.UI.ScrollIntoView(m_Targets[index]);

        if (Bindings.Pressed(input, HandAction.Press)) { if (!reveal) Tap(m_Targets[index].ScreenRect.Center); }
        else if (Bindings.Pressed(input, HandAction.Back))
        {
            var back = BackTarget();
            if (back >= 0)
            {
                // The screen's own way back, pressed as the pointer would; Esc does nothing else this frame.
                input.ClearKeyPressed(Key.Escape);
                Tap(m_Targets[back].ScreenRect.Center);
            }
            else input.SetKeyPressed(Key.Escape);
        }
    }

    int BackTarget()
    {
        for (var i = 0; i < m_Targets.Count; i++)
            if (m_Targets[i].IsBack) return i;
        return -1;
    }

    /// <summary>
    /// The control nearest <paramref name="from"/> that lies that way: the distance along the way, plus twice the gap
    /// across it (none where the two overlap across the way, as a button under a wide one does), so a step goes to
    /// the next in the row or column before one that is merely close. None that way keeps the focus.
    /// </summary>
    int Nearest(int from, Vector2 way)
    {
        var a = m_Targets[from].ScreenRect;
        var best = from;
        var bestScore = float.MaxValue;
        for (var i = 0; i < m_Targets.Count; i++)
        {
            if (i == from) continue;
            var b = m_Targets[i].ScreenRect;
            var along = Vector2.Dot(b.Center - a.Center, way);
            if (along <= 1f) continue;
            var gap = way.X != 0f
                ? MathF.Max(0f, MathF.Max(a.Y - b.YMax, b.Y - a.YMax))
                : MathF.Max(0f, MathF.Max(a.X - b.XMax, b.X - a.XMax));
            var score = along + 2f * gap;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    /// <summary>A press at <paramref name="point"/> now and its release in the next frame: a click.</summary>
    void Tap(Vector2 point)
    {
        Cursor = point;
        m_Gesture = Gesture.Tapping;
        m_Down = true;
        m_PressSent = false;
        m_ReleaseDue = false;
    }

    // ---- the play field ----

    void MoveCursor(InputState input, Vector2 stick, float dt)
    {
        var fine = Bindings.Held(input, HandAction.Fine) ? FINE : 1f;
        var keys = new Vector2(Way(input, HandAction.Right, dt) - Way(input, HandAction.Left, dt), Way(input, HandAction.Up, dt) - Way(input, HandAction.Down, dt));
        // Seconds of movement: the keys' taps and repeats, else the stick as far as it leans.
        var move = keys != Vector2.Zero ? keys : stick * dt;
        Cursor = ClampToScreen(Cursor + move * CURSOR_SPEED * m_CursorSensitivity * fine);

        if (Bindings.Pressed(input, HandAction.Press))
        {
            m_Gesture = Gesture.Aiming;
            m_AimByPad = input.PadPressed(PadButton.A) || (Bindings.PadOf(HandAction.Press) is { } b && input.PadPressed(b));
            m_Anchor = Cursor;
            m_AimAngle = 90f;
            m_AimLength = 0f;
            m_Down = true;
            m_PressSent = false;
            m_ReleaseDue = false;
        }
        else if (Bindings.Pressed(input, HandAction.Back) && !input.KeyPressed(Key.Escape)) input.SetKeyPressed(Key.Escape);
    }

    void Aim(InputState input, Vector2 stick, float dt)
    {
        if (!m_PressSent) return;   // the press goes out first, on its own frame
        if (m_AimByPad)
        {
            // Held A: the stick points the shot, as far as it is pushed; letting go of A shoots.
            if (stick != Vector2.Zero)
            {
                m_AimAngle = MathF.Atan2(stick.Y, stick.X) * 180f / MathF.PI;
                m_AimLength = MathF.Min(1f, stick.Length()) * MAX_AIM;
            }
            else Stretch(input, dt);
            if (Bindings.PadReleased(input, HandAction.Press)) m_ReleaseDue = true;
        }
        else
        {
            Stretch(input, dt);
            if (Bindings.Pressed(input, HandAction.Press)) m_ReleaseDue = true;
        }
        if (Bindings.Pressed(input, HandAction.PutAway) && !m_ReleaseDue)
        {
            // Back to the point it was put down at: a drag too short to shoot puts the ball away, as with the mouse.
            m_AimLength = 0f;
            m_ReleaseDue = true;
        }
        Cursor = ClampToScreen(m_Anchor + AimOffset);
    }

    void Stretch(InputState input, float dt)
    {
        var rate = m_AimSensitivity * (Bindings.Held(input, HandAction.Fine) ? FINE : 1f);
        m_AimAngle += (Way(input, HandAction.Left, dt) - Way(input, HandAction.Right, dt)) * TURN_SPEED * rate;
        m_AimLength += (Way(input, HandAction.Up, dt) - Way(input, HandAction.Down, dt)) * STRETCH_SPEED * rate;
        m_AimLength = Math.Clamp(m_AimLength, 0f, MAX_AIM);
        m_AimAngle = ((m_AimAngle % 360f) + 360f) % 360f;
    }

    /// <summary>
    /// Seconds of movement one way makes this frame: <see cref="TAP"/> in the frame its key goes down, nothing
    /// while it is held within <see cref="REPEAT_DELAY"/>, then the frame's time.
    /// </summary>
    float Way(InputState input, HandAction action, float dt)
    {
        var i = (int)action - (int)HandAction.Up;
        if (Bindings.Pressed(input, action)) { m_HeldFor[i] = 0f; return TAP; }
        if (!Bindings.Held(input, action)) { m_HeldFor[i] = 0f; return 0f; }
        m_HeldFor[i] += dt;
        return m_HeldFor[i] > REPEAT_DELAY ? dt : 0f;
    }

    Vector2 AimOffset
    {
        get
        {
            var r = m_AimAngle * MathF.PI / 180f;
            return new Vector2(MathF.Cos(r), MathF.Sin(r)) * m_AimLength;
        }
    }

    Vector2 ClampToScreen(Vector2 p) =>
        Vector2.Clamp(p, Vector2.Zero, new Vector2(m_Runtime.Platform.ScreenWidth, m_Runtime.Platform.ScreenHeight));

    /// <summary>The frame's pointer as this hand leaves it: at the cursor, with at most one edge.</summary>
    void WritePointer(InputState input)
    {
        input.PointerPosition = Cursor;
        input.PointerOnScreen = true;
        input.PointerPressed = false;
        input.PointerReleased = false;
        if (m_Down && !m_PressSent)
        {
            input.PointerPressed = true;
            input.PointerHeld = true;
            m_PressSent = true;
            return;
        }
        if (m_Down && (m_ReleaseDue || m_Gesture == Gesture.Tapping))
        {
            input.PointerReleased = true;
            input.PointerHeld = false;
            m_Down = false;
            m_Gesture = Gesture.None;
            return;
        }
        input.PointerHeld = m_Down;
    }

    /// <summary>The focus ring: round the focused control, in front of everything but the pointer.</summary>
    sealed class RingLayer(Hands hands) : IScreenLayer
    {
        public bool CoversGame => false;

        public void ProcessInput(InputState input) { }

        public void Draw(IDrawContext ctx)
        {
            if (hands.Focus is not { } focus || hands.m_Targets.Count == 0) return;
            var t = hands.RingThickness;
            var r = focus.ScreenRect;
            var ring = new Rect(r.X - 1.5f * t, r.Y - 1.5f * t, r.Width + 3f * t, r.Height + 3f * t);
            var radius = MathF.Min(ring.Width, ring.Height) * 0.25f;
            ctx.StrokeRoundedRect(ring, radius, t + 4f, hands.RingOutline);
            ctx.StrokeRoundedRect(ring, radius, t, hands.RingColor);
        }
    }
}
