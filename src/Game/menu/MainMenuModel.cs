using Engine;

namespace Tollipan;

/// <summary>
/// Switches the menu's two sub-screens on and off: the info screen, and the level-selection screen whose
/// buttons it makes from the template the first time it is built, one per level of the level manager.
/// </summary>
public class MainMenuModel : Component, IMainMenuModel
{
    /// <summary>The level-selection screen; parent of the level buttons.</summary>
    public Transform? levelSelectMenu;
    public Transform? infoScreenMenu;
    public LevelManager? levelManager;
    /// <summary>One level button; what it makes must carry a <see cref="LevelSelectionButton"/>.</summary>
    public ObjectTemplate? buttonPrefab;

    LevelSelectionButton?[] m_Buttons = [];

    protected override void Start()
    {
        m_Buttons = new LevelSelectionButton?[LevelCount];
        DestroyInfoScreen();
        DestroyLevelSelectionScreen();
    }

    int LevelCount => levelManager is null ? 0 : levelManager.levels.Length;

    public void BuildInfoScreen() => infoScreenMenu?.SceneObject.SetActive(true);

    public void DestroyInfoScreen() => infoScreenMenu?.SceneObject.SetActive(false);

    /// <summary>Every build initialises every button again, so colours and pressability follow the current records.</summary>
    public void BuildLevelSelectScreen(IMainMenuControl menuControl)
    {
        levelSelectMenu?.SceneObject.SetActive(true);
        if (levelManager is null)
        {
            Log.Error($"MainMenuModel on '{Name}': no level manager is set, so the level-selection screen has no buttons");
            return;
        }
        var levels = levelManager.levels;
        // The manager may have gathered its levels after this model started.
        if (m_Buttons.Length < levels.Length) Array.Resize(ref m_Buttons, levels.Length);

        for (var i = 0; i < levels.Length; i++)
        {
            var button = m_Buttons[i];
            if (button is null)
            {
                button = MakeButton(i);
                if (button is null) return;
                m_Buttons[i] = button;
            }
            else button.SceneObject.SetActive(true);

            button.Initialise(menuControl, levelManager, levels[i]);
            button.Transform.SetParent(levelSelectMenu);
        }
    }

    public void DestroyLevelSelectionScreen()
    {
        levelSelectMenu?.SceneObject.SetActive(false);
        for (var i = 0; i < m_Buttons.Length && m_Buttons[i] is not null; i++) m_Buttons[i]!.SceneObject.SetActive(false);
    }

    LevelSelectionButton? MakeButton(int index)
    {
        if (buttonPrefab is null)
        {
            Log.Error($"MainMenuModel on '{Name}': no level button template is set, so the level-selection screen has no buttons");
            return null;
        }
        var copy = buttonPrefab.Create();
        var button = copy.GetComponent<LevelSelectionButton>();
        if (button is null)
        {
            Log.Error($"MainMenuModel on '{Name}': the level button template '{buttonPrefab.Name}' made '{copy.Name}' without a LevelSelectionButton; level {index + 1} gets no button");
            SceneObject.Destroy(copy);
        }
        return button;
    }
}
