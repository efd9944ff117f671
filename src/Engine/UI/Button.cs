namespace Engine.UI;

/// <summary>
/// The operations a button runs when clicked, in the order they were added: plain callbacks, or a
/// parameterless operation of a component named the way a scene binds it ("PlayNow").
/// </summary>
public sealed class ButtonClickEvent
{
    readonly record struct Binding(Action? Callback, Component? Target, string? Operation, Action<Component>? Call);

    readonly List<Binding> m_Bindings = new();

    public int Count => m_Bindings.Count;

    public void AddListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_Bindings.Add(new Binding(callback, null, null, null));
    }

    /// <summary>Binds <paramref name="target"/>'s parameterless operation <paramref name="operation"/> by name.</summary>
    public void AddListener(Component target, string operation)
    {
        ArgumentNullException.ThrowIfNull(target);
        var call = DelayedCalls.ResolveOperation(target.GetType(), operation)
            ?? throw new ArgumentException($"Cannot bind a click to {target.GetType().Name}.{operation} on '{target.Name}': it has no parameterless operation of that name", nameof(operation));
        m_Bindings.Add(new Binding(null, target, operation, call));
    }

    public void RemoveListener(Action callback)
    {
        for (var i = m_Bindings.Count - 1; i >= 0; i--)
            if (m_Bindings[i].Callback == callback) m_Bindings.RemoveAt(i);
    }

    public void RemoveListener(Component target, string operation)
    {
        for (var i = m_Bindings.Count - 1; i >= 0; i--)
            if (m_Bindings[i].Target == target && m_Bindings[i].Operation == operation) m_Bindings.RemoveAt(i);
    }

    public void RemoveAllListeners() => m_Bindings.Clear();

    /// <summary>Runs every binding; a failing one is logged and the rest still run. Destroyed targets are skipped.</summary>
    internal void Invoke(Button source)
    {
        // Index loop over the count at the start: a handler may add or remove bindings.
        var count = m_Bindings.Count;
        for (var i = 0; i < count && i < m_Bindings.Count; i++)
        {
            var b = m_Bindings[i];
            try
            {
                if (b.Callback is not null) b.Callback();
                else if (b.Target.IsAlive()) b.Call!(b.Target);
            }
            catch (Exception e)
            {
                var what = b.Callback is not null ? "a click handler" : $"{b.Target!.GetType().Name}.{b.Operation}";
                Log.Exception(e, $"Button '{source.Name}': {what}");
            }
        }
    }
}

/// <summary>
/// A pressable area. The click fires when the pointer is released over the button it was pressed on, in the
/// frame's input phase, before any update sees that release. The pointer itself stays visible to game code:
/// a button never hides a press or a release from <see cref="Input"/>.
/// </summary>
[Requires(typeof(UIRect))]
public sealed class Button : Component
{
    Graphic? m_TargetGraphic;

    public ButtonClickEvent OnClick { get; } = new();

    /// <summary>When false the button ignores the pointer and shows <see cref="DisabledTint"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that takes the pressed and disabled tints; by default the one on this object.</summary>
    public Graphic? TargetGraphic
    {
        get => m_TargetGraphic.IsAlive() ? m_TargetGraphic : GetComponent<Graphic>();
        set => m_TargetGraphic = value;
    }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>How much the button and its children shrink while held down (drawn only; the transform keeps its scale).</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>The screen's way back (a close or back button): Esc and the pad's B press it while it can be pressed.</summary>
    public bool IsBack { get; set; }

    /// <summary>True while the pointer that pressed this button is held down over it.</summary>
    public bool IsPressed { get; internal set; }

    public UIRect Rect => GetComponent<UIRect>()!;

    /// <summary>Runs the click handlers as a pointer click would; nothing happens while the button is not pressable.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        OnClick.Invoke(this);
    }

    internal void FireClick() => OnClick.Invoke(this);

    internal Color Tint => !Interactable ? DisabledTint : IsPressed ? PressedTint : Color.White;

    protected internal override void OnDisable() => IsPressed = false;
}
