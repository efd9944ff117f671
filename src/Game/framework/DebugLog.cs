using System.Text;
using Engine;
using Engine.UI;

namespace Tollipan;

/// <summary>
/// The on-screen developer log: a page of the latest lines in the label on its own object. The page fills
/// from the top and is wiped when it wraps, so a line never moves once written. Switched off, it shows
/// nothing and writing to it does nothing.
/// </summary>
public class DebugLog : Singleton<DebugLog>
{
    public bool shouldShowDebug;
    public int numOfLinesToShow = 21;

    Label? m_Text;
    string?[]? m_Lines;
    int m_CurrentLine;
    readonly StringBuilder m_PageBuilder = new();

    protected override void OnCreate() => m_Text = GetComponent<Label>();

    protected override void Start()
    {
        var lineCount = numOfLinesToShow;
        if (lineCount < 1)
        {
            Log.Warning($"DebugLog on '{Name}': numOfLinesToShow must be at least 1 (was {lineCount}); showing 1 line");
            lineCount = 1;
        }
        m_Lines = new string?[lineCount];
        if (!shouldShowDebug && m_Text is not null) m_Text.Enabled = false;
    }

    /// <summary>Writes one line. Lines written before the log has started are dropped.</summary>
    public void ApendLog(string? text)
    {
        if (!shouldShowDebug || m_Lines is null) return;

        m_CurrentLine = (m_CurrentLine + 1) % m_Lines.Length;
        if (m_CurrentLine == 0) ClearList();
        m_Lines[m_CurrentLine] = text;
        RePopulateList();
    }

    void ClearList() => Array.Fill(m_Lines!, "");

    void RePopulateList()
    {
        if (m_Text is null) return;
        m_PageBuilder.Clear();
        foreach (var line in m_Lines!) m_PageBuilder.Append(line).Append('\n');
        m_Text.Text = m_PageBuilder.ToString();
    }
}
