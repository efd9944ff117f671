namespace Tollipan;

/// <summary>How a level's completion action and the level-selection buttons reach the level manager.</summary>
public interface ILevelManager
{
    void OnLevelComplete();
    /// <summary>Moves to the level at <paramref name="levelId"/> used as an index (a level's id minus one).</summary>
    void LoadLevel(int levelId);
    int GetHighestCompletedLevelID();
    /// <summary><paramref name="levelId"/> is an id: 1 for the first level.</summary>
    bool IsLevelComplete(int levelId);
}
