/*
 * Lays out a fixed column of editor controls once, then keeps their captions, highlights and
 * enabled states in step with the session. Build must run before the first Update, because it
 * hands over the session and the solver and creates the widgets that Update writes to. Presses go
 * out through callbacks to the session, the actions, the solver or the help overlay; nothing is
 * edited here. Results come back by polling: Update compares a snapshot of what it last drew with
 * the current state and rewrites the widgets when they differ or a solve is under way.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Editor;

/// <summary>
/// The tool column: a button for every outline of either kind (the next press on the field places it), undo and
/// redo, the level's id, try, solve with its progress bar and findings, and the file's save, save as and open.
/// </summary>
public sealed class ToolPanel : Component
{
    /// <summary>
    /// Two half columns span the same width as one full one: 8 to 86 and 92 to 170, against 8 to
    /// 170. Changing one of these means changing the others.
    /// </summary>
    const float X0 = 8f, X1 = 92f, HALF = 78f, FULL = 162f;

    public EditorSession Session = null!;

    readonly List<(PlacementTool Tool, Button Button)> m_Placers = new();
    Button m_Undo = null!, m_Redo = null!, m_Solve = null!, m_Try = null!, m_Snap = null!;
    Label m_LevelId = null!, m_File = null!, m_Findings = null!;
    SolveController m_Solver = null!;
    Label m_SolveCaption = null!;
    (LevelDocument, int, PlacementTool?, SolveReport?, bool)? m_Shown;

    public static ToolPanel Build(Transform canvas, EditorSession session, EditorActions actions, SolveController solver, Tooltips tips, HelpOverlay help)
    {
        var panel = Widgets.Panel(canvas, "Tools", EditorLayout.TOOLS);
        var tools = panel.SceneObject.AddComponent<ToolPanel>();
        tools.Session = session;
        tools.m_Solver = solver;

        Widgets.Text(panel, "Add", "Add a shape", X0, 8f, FULL);
        Widgets.Text(panel, "To clear", "to clear", X0, 40f, HALF, align: TextAlign.Center, size: 18f);
        Widgets.Text(panel, "Stays", "stays", X1, 40f, HALF, align: TextAlign.Center, size: 18f);
        // From here y is a running cursor measured down from the panel's top. Each block adds its
        // own height, so a row inserted anywhere pushes down all that follows.
        var y = 72f;
        // One row per enum value, so a new outline gets its two buttons without a change here but
        // makes the column taller.
        foreach (var outline in Enum.GetValues<ShapeOutline>())
        {
            var name = LevelFileReader.OutlineName(outline);
            foreach (var (kind, x) in new[] { (ShapeKind.Consumable, X0), (ShapeKind.NonConsumable, X1) })
            {
                // Declared inside the loop so that each button's callback captures its own tool.
                // Pressing the button of the tool already being placed sets Placing to null, which
                // puts it away.
                var tool = new PlacementTool(kind, outline);
                var button = Widgets.Button(panel, $"Add {LevelFileReader.KindName(kind)} {name}", name, x, y, HALF,
                    () => session.Placing = session.Placing == tool ? null : tool);
                tools.m_Placers.Add((tool, button));
                tips.Add(button, $"Add a {name} {(kind == ShapeKind.Consumable ? "to clear" : "that stays")}: then press the field (Esc puts it away)");
            }
            y += Widgets.ROW;
        }

        y += 12f;
        tools.m_Undo = Widgets.Button(panel, "Undo", "Undo", X0, y, HALF, actions.Undo);
        tools.m_Redo = Widgets.Button(panel, "Redo", "Redo", X1, y, HALF, actions.Redo);
        tips.Add(tools.m_Undo, "Undo the last change (Ctrl+Z)");
        tips.Add(tools.m_Redo, "Redo what was undone (Ctrl+Y)");
        y += Widgets.ROW + 12f;
        Widgets.Text(panel, "Level id caption", "Level id", X0, y, FULL);
        y += Widgets.ROW - 8f;
        tips.Add(Widgets.Button(panel, "Level id down", "-", X0, y, 44f, () => actions.StepLevelId(-1)), "The level's id one lower (a pack's ids run 1, 2, …)");
        tools.m_LevelId = Widgets.Text(panel, "Level id", "", X0 + 48f, y, 66f, align: TextAlign.Center);
        tips.Add(Widgets.Button(panel, "Level id up", "+", X0 + 118f, y, 44f, () => actions.StepLevelId(1)), "The level's id one higher");
        y += Widgets.ROW + 12f;
        tools.m_Try = Widgets.Button(panel, "Try", "Try it", X0, y, FULL, actions.Try, Widgets.ACTION);
        tips.Add(tools.m_Try, "Play the level as the game does; a shot that clears it can be recorded");
        y += Widgets.ROW;
        tools.m_Solve = Widgets.Button(panel, "Solve", "Solve", X0, y, FULL, solver.Toggle, Widgets.ACTION);
        // Kept because Update swaps this caption, and reads it back to tell whether the running
        // state is still on display.
        tools.m_SolveCaption = tools.m_Solve.GetComponentInChildren<Label>()!;
        tips.Add(tools.m_Solve, "Find the share of random shots that win and the steadiest winner (press again to cancel)");
        y += Widgets.ROW;
        var track = ShellUi.Card(panel.Transform, "Progress", new System.Numerics.Vector2(X0, -y), new System.Numerics.Vector2(FULL, 14f), Palette.TILE, 4f, new(0f, 1f));
        var bar = ShellUi.Card(track.Transform, "Bar", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, Palette.GOOD, 4f);
        bar.Rect.Stretch();
        // The solver fills this bar and shows or hides its parent in its own Update, so the bar
        // has to sit inside the track and be assigned before that Update first runs.
        solver.Bar = bar;
        y += 20f;
        tools.m_Findings = Widgets.Text(panel, "Findings", "", X0, y, FULL, 90f, size: 17f);
        tools.m_Findings.VerticalAlignment = VerticalAlign.Top;
        y += 96f;
        tips.Add(Widgets.Button(panel, "Save", "Save", X0, y, FULL, () => actions.Save(), Palette.GOOD), "Write the level to its file, if the game loads it (Ctrl+S)");
        y += Widgets.ROW;
        tips.Add(Widgets.Button(panel, "Save as", "Save as", X0, y, FULL, actions.BeginSaveAs), "Save to another file; a numbered name (061.json) gives the level that id");
        y += Widgets.ROW;
        tips.Add(Widgets.Button(panel, "Open", "Open", X0, y, FULL, actions.BeginOpen), "Open another level file: recent files and the folder's are offered");
        y += Widgets.ROW + 4f;
        tools.m_File = Widgets.Text(panel, "File", "", X0, y, FULL, 60f, size: 17f);
        tools.m_File.VerticalAlignment = VerticalAlign.Top;
        y += 66f;
        tools.m_Snap = Widgets.Button(panel, "Snap", "snap", X0, y, HALF, actions.ToggleSnap);
        tips.Add(tools.m_Snap, "Snap drags to the grid, 15° and tenths of a size (G; hold Alt to drag freely)");
        tips.Add(Widgets.Button(panel, "Help", "help", X1, y, HALF, help.Toggle), "Every key and gesture of the editor (F1 or ?)");
        y += Widgets.ROW;
        var keys = Widgets.Text(panel, "Keys", "wheel zooms, Space+drag pans\nShift+press adds to the selection", X0, y, FULL, 50f, size: 15f);
        keys.VerticalAlignment = VerticalAlign.Top;
        keys.Color = Palette.MUTED;
        return tools;
    }

    protected override void Update()
    {
        var document = Session.Document;
        // Redrawn when something it shows changed; the progress moves every frame while a solve runs.
        var shown = (document, document.Version, Session.Placing, Session.LastSolve, Session.Snap);
        // The caption test catches the end of a run. A cancelled solve leaves the snapshot as it
        // was and IsRunning already false, but the caption still reads "Cancel", so one more pass
        // restores the button and clears the percentage. On the first frame m_Shown is null, which
        // equals no snapshot, so everything is drawn.
        if (shown == m_Shown && !m_Solver.IsRunning && m_SolveCaption.Text == "Solve") return;
        m_Shown = shown;
        foreach (var (tool, button) in m_Placers) Widgets.Show(button, Session.Placing == tool);
        Widgets.Show(m_Snap, Session.Snap);
        m_Undo.Interactable = document.History.CanUndo;
        m_Redo.Interactable = document.History.CanRedo;
        // Off during a shot check too, since IsRunning covers both. The solve button stays enabled
        // because it is then the way to cancel.
        m_Try.Interactable = !m_Solver.IsRunning;
        Widgets.SetText(m_SolveCaption, m_Solver.IsRunning ? "Cancel" : "Solve");
        Widgets.SetText(m_LevelId, document.Level.LevelId.ToString(CultureInfo.InvariantCulture));
        Widgets.SetText(m_File, Path.GetFileName(document.Path) + (document.IsSaved ? "\nsaved" : "\nnot saved"));
        Widgets.SetText(m_Findings, Findings());
    }

    string Findings()
    {
        // Tested first so that an earlier report does not show while a new run is going; a
        // progress of 0.42 reads as 42 percent.
        if (m_Solver.IsRunning) return string.Create(CultureInfo.InvariantCulture, $"solving… {m_Solver.Progress:P0}");
        // A report counts only for the very level object it was made on, so findings vanish once
        // an edit puts another object in its place. The solver files its report after recording a
        // shot, against the level that results, so recording does not blank them.
        if (Session.LastSolve is not { } report || !ReferenceEquals(report.Level, Session.Document.Level)) return "";
        var result = report.Result;
        // A shot played in the try, checked alone: no random shots were tried.
        if (result.Tried == 0) return result.Recordable ? "your shot: steady, recorded" : "your shot (blue): not steady";
        return string.Create(CultureInfo.InvariantCulture, $"wins {result.WinningShare:P1} of random shots\n") +
            (result.Best is null ? "no winner found" : result.Recordable ? "best shot: white" : "best shot: blue, not steady");
    }
}
