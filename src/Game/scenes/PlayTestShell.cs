using System.Collections;
using Engine;

namespace Tollipan;

/// <summary>
/// Stands in for the game shell in the test scene, so a level there can be played to its end and the next one
/// follows: it opens the character's touch, and when a mission is won it moves on to the next level once the
/// mission's delay has passed, as the shell's next button would. It keeps no hearts.
/// </summary>
public sealed class PlayTestShell : Component
{
    public CharacterTouchControl? character;
    public LevelManager? levelManager;

    protected override void OnEnable() => ShellHooks.MissionEnd = OnMissionEnd;

    protected override void OnDisable() => ShellHooks.MissionEnd = null;

    protected override void Start() => character?.CanTouch(true);

    void OnMissionEnd(bool won, double delay)
    {
        if (won) StartRoutine(NextLevelAfter((float)delay));
    }

    IEnumerator NextLevelAfter(float delay)
    {
        yield return Wait.Seconds(delay);
        levelManager?.NextLevel();
    }
}
