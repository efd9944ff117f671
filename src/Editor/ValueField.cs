using System.Globalization;
using Engine;
using Engine.UI;

namespace Tollipan.Editor;

/// <summary>
/// A number of the selected shape shown in the inspector and typed in: a click starts typing (the value
/// selected, so typing replaces it), Enter or Tab takes it (Tab goes on to the next field), Escape leaves it, and
/// a press elsewhere takes it too. The value becomes one command for every selected shape; what the level format
/// refuses, the problem list names.
/// </summary>
public sealed class ValueField : Component
{
    const float TEXT_SIZE = 18f;

    public EditorSession Session = null!;
    public string What = "";
    public Func<ShapeDefinition, float?> Read = null!;
    public Func<ShapeDefinition, float, ShapeDefinition> Write = null!;
    public string Format = "0.##";
    /// <summary>The field Tab goes on to.</summary>
    public ValueField? Next;

    Button m_Button = null!;
    Label m_Caption = null!;
    readonly TextLine m_Line = new();
    float m_Scroll;
    (LevelDocument, int)? m_Shown;

    public bool IsEditing => ReferenceEquals(Session.ValueField, this);

    public string Text => IsEditing ? m_Line.Text : m_Caption.Text;

    public static ValueField Build(UIRect panel, string name, float x, float y, float width, EditorSession session, string what,
        Func<ShapeDefinition, float?> read, Func<ShapeDefinition, float, ShapeDefinition> write, string format = "0.##")
    {
        ValueField field = null!;
        var button = Widgets.Button(panel, name, " ", x, y, width, () => field.BeginEdit(), Widgets.FIELD);
        field = button.SceneObject.AddComponent<ValueField>();
        (field.Session, field.What, field.Read, field.Write, field.Format, field.m_Button) = (session, what, read, write, format, button);
        field.m_Caption = button.GetComponentInChildren<Label>()!;
        field.m_Caption.FontSize = TEXT_SIZE;
        var line = Tollipan.Shell.ShellUi.Box(button.Transform, "Line", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero).AddComponent<Image>();
        line.Rect.Stretch();
        line.Painter = field.Paint;
        line.BlocksPointer = false;
        return field;
    }

    public void BeginEdit()
    {
        if (Session.ValueField is { } other && !ReferenceEquals(other, this)) other.Commit();
        if (Session.Document.SelectedShape is not { } shape || Read(shape) is not { } value) return;
        Session.ValueField = this;
        m_Line.Reset(value.ToString(Format, CultureInfo.InvariantCulture));
        m_Caption.Text = "";
    }

    /// <summary>Takes the typed value, or says why it is no number; either way typing ends.</summary>
    public void Commit()
    {
        if (!IsEditing) return;
        Stop();
        var text = m_Line.Text.Trim().Replace(',', '.');
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            Session.Status = $"{What}: '{m_Line.Text}' is not a number";
            return;
        }
        if (!float.IsFinite(value))
        {
            Session.Status = $"{What}: {text} is out of range";
            return;
        }
        Session.Document.EditSelected(What, s => Read(s) is null ? s : Write(s, value));
    }

    void Stop()
    {
        Session.ValueField = null;
        m_Shown = null;
    }

    protected override void OnDisable()
    {
        if (IsEditing) Stop();
    }

    protected override void Update()
    {
        if (IsEditing)
        {
            if (Input.KeyPressed(Key.Escape)) Stop();
            else if (Input.KeyPressed(Key.Enter)) Commit();
            else if (Input.KeyPressed(Key.Tab))
            {
                Commit();
                Next?.BeginEdit();
            }
            else if (Input.PointerPressed && !m_Button.Rect.ScreenRect.Contains(Input.PointerPosition)) Commit();
            else m_Line.HandleKeys();
            if (IsEditing) return;
        }
        var document = Session.Document;
        var now = (document, document.Version);
        if (now == m_Shown) return;
        m_Shown = now;
        var value = document.SelectedShape is { } shape ? Read(shape) : null;
        Widgets.SetText(m_Caption, value is { } v ? v.ToString(Format, CultureInfo.InvariantCulture) : "–");
        m_Button.Interactable = value is not null;
    }

    void Paint(IDrawContext ctx, Rect box, Color tint)
    {
        if (IsEditing) m_Line.Paint(ctx, box, TEXT_SIZE, ref m_Scroll);
    }
}
