using System.Text;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Editor;

/// <summary>
/// Under the inspector: every problem the game's loader finds in the level, numbered as the badges on the field,
/// in the loader's own words; and the status line with the latest news.
/// </summary>
public sealed class ProblemList : Component
{
    const int MOST_SHOWN = 8;

    public EditorSession Session = null!;
    Label m_Problems = null!;
    Label m_Status = null!;
    (LevelDocument, int)? m_Shown;
    readonly StringBuilder m_Text = new();

    public static ProblemList Build(UIRect panel, EditorSession session)
    {
        var list = panel.SceneObject.AddComponent<ProblemList>();
        list.Session = session;
        list.m_Problems = Widgets.Text(panel, "Problems", "", 8f, InspectorPanel.PROBLEMS_TOP, 696f, 230f, size: 17f);
        list.m_Problems.VerticalAlignment = VerticalAlign.Top;
        list.m_Problems.Color = Palette.HEART;
        list.m_Status = Widgets.Text(panel, "Status", "", 8f, InspectorPanel.PROBLEMS_TOP + 240f, 696f, 60f, size: 18f);
        list.m_Status.VerticalAlignment = VerticalAlign.Top;
        list.m_Status.Color = Palette.GOLD;
        return list;
    }

    /// <summary>The problems as the list shows them.</summary>
    public string ProblemsText => m_Problems.Text;

    protected override void Update()
    {
        Widgets.SetText(m_Status, Session.Status);
        var document = Session.Document;
        var shown = (document, document.Version);
        if (shown == m_Shown) return;
        m_Shown = shown;
        var problems = document.Problems;
        var warnings = document.Warnings;
        m_Text.Clear();
        if (problems.Count == 0) m_Text.Append("No problems: the game loads this level as it is.");
        for (var i = 0; i < problems.Count && i < MOST_SHOWN; i++)
        {
            if (i > 0) m_Text.Append('\n');
            m_Text.Append(i + 1).Append(". ").Append(problems[i].Message);
        }
        if (problems.Count > MOST_SHOWN) m_Text.Append(" (and ").Append(problems.Count - MOST_SHOWN).Append(" more)");
        // Warnings come after the problems, in the room the list has left.
        for (var i = 0; i < warnings.Count && Math.Min(problems.Count, MOST_SHOWN) + i < MOST_SHOWN; i++)
            m_Text.Append('\n').Append("Warning: ").Append(warnings[i].Message);
        m_Problems.Color = problems.Count > 0 ? Palette.HEART : warnings.Count > 0 ? Palette.GOLD : Palette.GOOD;
        m_Problems.Text = m_Text.ToString();
    }
}
