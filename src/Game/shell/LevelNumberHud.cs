using System.Globalization;
using Engine;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// The number of the level being played, on the in-play panel. It reads the level manager rather than hear of
/// each way a level can change (the next button, the level grid, a restart), so it cannot miss one; the text
/// is only made anew when the level has changed.
/// </summary>
[Requires(typeof(Label))]
public sealed class LevelNumberHud : Component
{
    public const string PREFIX = "Level ";

    public Tollipan.LevelManager levelManager = null!;

    Label m_Label = null!;
    int m_Shown = -1;

    /// <summary>The id of the level whose number is shown; 0 before the level manager has entered one.</summary>
    public int ShownLevelId => Math.Max(m_Shown, 0);

    protected override void OnCreate() => m_Label = GetComponent<Label>()!;

    // The panel may come up in the frame its level changed: the number must be right in its first picture.
    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        var id = levelManager.IsAlive() && levelManager.CurrentLevel is { } level ? level.levelId : 0;
        if (id == m_Shown) return;
        m_Shown = id;
        m_Label.Text = id > 0 ? PREFIX + id.ToString(CultureInfo.InvariantCulture) : "";
    }
}
