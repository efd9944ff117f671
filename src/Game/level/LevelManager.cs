using System.Globalization;
using Engine;
using Engine.Audio;
using Tollipan.EventManagement;
using Tollipan.Shell;

namespace Tollipan;

/// <summary>
/// Owns the levels under its object in the order of their ids, decides where play starts, moves between
/// levels, records completed ones in the preferences store, and updates the playing level once a frame. It
/// pauses and hides the playing level while the main menu's additional screen is open.
/// </summary>
public class LevelManager : Component, ILevelManager
{
    static readonly int LEVEL_COMPLETED_KEY = 1;
    static readonly int KEY_NOT_FOUND = -1;

    public AudioClip[]? m_ConsumableShapeAudioClips;
    public AudioClip[]? m_NonConsumableAudioClips;
    /// <summary>Set in the scene; nothing here uses it.</summary>
    public AudioEffectLibrary? audioLibrary;
    /// <summary>Set in the scene: the pack's prefix for its completion records (<see cref="LevelPack.ProgressPrefix"/>).</summary>
    public string progressPrefix = "";

    /// <summary>Called after <see cref="NextLevel"/> has moved on; the character's touch control listens.</summary>
    public event Action? OnNewLevelLoaded;

    Level[] m_Levels = [];
    int m_CurrentLevelIndex;
    int m_HighestCompletedLevelID = 1;
    bool m_ShouldUpdate;
    bool m_MenuAdditionalVisible;
    bool m_MenuAdditionalLeaving;

    public Level[] levels => m_Levels;
    Level m_CurrentLevel => m_Levels[m_CurrentLevelIndex];

    /// <summary>The playing level; null when the manager has no levels.</summary>
    public Level? CurrentLevel => m_Levels.Length == 0 ? null : m_CurrentLevel;
    public int CurrentLevelIndex => m_CurrentLevelIndex;

    protected override void OnCreate()
    {
        // OrderBy is stable: levels with equal ids keep their hierarchy order.
        m_Levels = SceneObject.GetComponentsInChildren<Level>().OrderBy(level => level.levelId).ToArray();
    }

    protected override void OnEnable()
    {
        Events.instance.AddListener<MenuStatusChangedEvent>(OnMenuStatusChanged);
        Events.instance.AddListener<MenuSubScreenLeavingEvent>(OnMenuSubScreenLeaving);
    }

    protected override void OnDisable()
    {
        Events.instance.RemoveListener<MenuStatusChangedEvent>(OnMenuStatusChanged);
        Events.instance.RemoveListener<MenuSubScreenLeavingEvent>(OnMenuSubScreenLeaving);
    }

    protected override void Start()
    {
        if (m_Levels.Length == 0)
        {
            Log.Error($"LevelManager on '{Name}': there is no level under it, so there is nothing to play");
            return;
        }
        m_ShouldUpdate = true;
        foreach (var level in m_Levels)
        {
            SetLevelCompletedIfCompleteKeyExists(level);
            if (level.completed) m_HighestCompletedLevelID = level.levelId;
        }
        // The level after the highest completed one sits at the index equal to that id. A highest id of 1 is
        // also the starting value, which cannot tell "none completed" from "level 1 completed": the record of
        // level 1 tells them apart, so a player who has won level 1 goes on to level 2. Past the last level play
        // wraps to the first.
        var noneCompleted = m_HighestCompletedLevelID == 1 && !IsLevelComplete(1);
        m_CurrentLevelIndex = noneCompleted ? 0 : m_HighestCompletedLevelID;
        if (!IsValidLevelID(m_CurrentLevelIndex)) m_CurrentLevelIndex = 0;
        // The levels not being played wait switched off, as one left for the next does: their scenery would
        // otherwise move, animate and be tested for visibility every frame, out of play and out of sight.
        for (var i = 0; i < m_Levels.Length; i++)
            if (i != m_CurrentLevelIndex) m_Levels[i].SceneObject.SetActive(false);
        EnterCurrentLevel();
    }

    protected override void Update()
    {
        if (m_ShouldUpdate) m_CurrentLevel.DoUpdate();
    }

    // ---- moving between levels ----

    public void LoadLevel(int levelId)
    {
        Log.Info("Load level: " + levelId.ToString(CultureInfo.InvariantCulture));
        MoveToLevel(levelId);
    }

    public void NextLevel()
    {
        IncrementLevel();
        OnNewLevelLoaded?.Invoke();
    }

    /// <summary>The same as <see cref="NextLevel"/>; nothing in the game calls it.</summary>
    public void OnLevelNumberAnimationComplete() => NextLevel();

    void MoveToLevel(int levelID)
    {
        if (!IsValidLevelID(levelID)) return;
        // A press made on the level before is nobody's until it is released.
        Runtime.Current.Presses.CancelPress();
        m_CurrentLevel.Exit();
        m_CurrentLevelIndex = levelID;
        EnterCurrentLevel();
    }

    void IncrementLevel()
    {
        var next = m_CurrentLevelIndex + 1;
        if (next >= m_Levels.Length)
        {
            DebugLog.instance.ApendLog("Complete!");
            next = 0;
        }
        MoveToLevel(next);
    }

    bool IsValidLevelID(int levelID) => levelID >= 0 && levelID < m_Levels.Length;

    void EnterCurrentLevel()
    {
        // A level picked on the menu's grid is entered while the grid is still over the field.
        m_CurrentLevel.ComingInWaits = MenuCoversField;
        m_CurrentLevel.Enter(this, m_ConsumableShapeAudioClips, m_NonConsumableAudioClips);
    }

    // ---- completion ----

    public void OnLevelComplete()
    {
        StoreLevelCompleteForCurrentLevel();
        m_CurrentLevel.completed = true;
        if (m_CurrentLevel.levelId > m_HighestCompletedLevelID) m_HighestCompletedLevelID = m_CurrentLevel.levelId;
        MyGameHandler.Instance?.MissionEnd(true, MyGameHandler.MISSION_END_DELAY);
    }

    public int GetHighestCompletedLevelID() => m_HighestCompletedLevelID;

    public bool IsLevelComplete(int levelId)
    {
        var index = levelId - 1;
        return IsValidLevelID(index) && m_Levels[index].completed;
    }

    void StoreLevelCompleteForCurrentLevel() => StoredPreferences.WriteLevelRecord(m_CurrentLevel.levelId, LEVEL_COMPLETED_KEY, progressPrefix);

    int LoadCompletedKeyForLevel(Level level) => StoredPreferences.ReadLevelRecord(level.levelId, KEY_NOT_FOUND, progressPrefix);

    /// <summary>Only the completed value counts; any other stored value is no record.</summary>
    bool DoesCompletedKeyExistForLevel(Level level) => LoadCompletedKeyForLevel(level) == LEVEL_COMPLETED_KEY;

    void SetLevelCompletedIfCompleteKeyExists(Level level)
    {
        if (DoesCompletedKeyExistForLevel(level)) level.completed = true;
    }

    // ---- the playing level, for the shell ----

    public bool AllConsumed() => CurrentLevel?.AllConsumed() ?? true;
    public void ShowShapes() => CurrentLevel?.ShowShapes();
    public void HideShapes() => CurrentLevel?.HideShapes();

    /// <summary>While the additional screen is open the playing level is neither updated nor active.</summary>
    void OnMenuStatusChanged(MenuStatusChangedEvent e)
    {
        m_MenuAdditionalVisible = e.isAdditionalVisible;
        if (m_Levels.Length == 0) return;
        m_ShouldUpdate = !e.isAdditionalVisible;
        m_CurrentLevel.ComingInWaits = MenuCoversField;
        m_CurrentLevel.SceneObject.SetActive(!e.isAdditionalVisible);
    }

    /// <summary>The shapes of the playing level come in only once a closed sub-screen has slid off the field.</summary>
    void OnMenuSubScreenLeaving(MenuSubScreenLeavingEvent e)
    {
        m_MenuAdditionalLeaving = e.isLeaving;
        if (m_Levels.Length != 0) m_CurrentLevel.ComingInWaits = MenuCoversField;
    }

    bool MenuCoversField => m_MenuAdditionalVisible || m_MenuAdditionalLeaving;
}
