using System.Globalization;
using Engine;
using Engine.UI;

namespace Tollipan;

/// <summary>
/// One button of the level-selection screen: shows its level's number with three digits, coloured by the
/// level's state, is pressable only for an unlocked level, and when pressed loads the level and closes the menu.
/// </summary>
public class LevelSelectionButton : Component
{
    public Label? textContainer;
    /// <summary>An unlocked level that is not completed.</summary>
    public Color selectableFontColour = Color.White;
    public Color completeTextColour = Color.White;
    public Color notSelectableColour = Color.White;
    /// <summary>Marks shown by the level's state, each optional: a lock on a locked level, a tick on a completed one, a ring round the level being played.</summary>
    public SceneObject? lockMark;
    public SceneObject? completeMark;
    public SceneObject? currentMark;

    ILevelManager? m_LevelManager;
    IMainMenuControl? m_MenuControl;
    Level? m_Level;
    bool m_Initialised;
    Button? m_Button;

    protected override void OnCreate() => m_Button = GetComponent<Button>();

    public void Initialise(IMainMenuControl mainMenuControl, ILevelManager levelManager, Level level)
    {
        m_MenuControl = mainMenuControl;
        m_LevelManager = levelManager;
        m_Level = level;
        SetText();
        SetColour();
        SetMarks();
        if (IsSelectable()) EnableButton();
        else DisableButton();
        m_Initialised = true;
    }

    public void OnButtonPressed()
    {
        if (!m_Initialised)
        {
            Log.Error("Button not initialised");
            return;
        }
        // The release of this same press must not reopen the menu; a level change that takes the press away
        // takes the block with it.
        m_MenuControl!.BlockNextOpenAttempt();
        m_LevelManager!.LoadLevel(m_Level!.levelId - 1);
        m_MenuControl.GetView()?.HideAdditional();
    }

    void SetText()
    {
        if (textContainer is not null) textContainer.Text = m_Level!.levelId.ToString("D3", CultureInfo.InvariantCulture);
    }

    void SetColour()
    {
        if (textContainer is null) return;
        textContainer.Color = m_Level!.completed ? completeTextColour
            : IsLevelCurrentLevelInProgress() ? selectableFontColour
            : notSelectableColour;
    }

    void SetMarks()
    {
        lockMark?.SetActive(!IsSelectable());
        completeMark?.SetActive(m_Level!.completed);
        currentMark?.SetActive(m_LevelManager is LevelManager manager && manager.CurrentLevel == m_Level);
    }

    bool IsSelectable() => m_Level!.completed || IsLevelCurrentLevelInProgress();

    /// <summary>
    /// Whether a level not yet completed is unlocked. The highest completed id starts at 1 before anything is
    /// completed, so level 2 also needs level 1 itself to be completed.
    /// </summary>
    bool IsLevelCurrentLevelInProgress()
    {
        var levelId = m_Level!.levelId;
        var highest = m_LevelManager!.GetHighestCompletedLevelID();
        if (levelId == 1) return true;
        if (levelId == 2) return m_LevelManager.IsLevelComplete(1) && highest + 1 >= 2;
        return highest + 1 >= levelId;
    }

    void EnableButton()
    {
        if (m_Button is not null) m_Button.Interactable = true;
    }

    void DisableButton()
    {
        if (m_Button is not null) m_Button.Interactable = false;
    }
}
