using System.Collections;
using Engine;
using Tollipan.StateMachine;

namespace Tollipan.Scenes;

/// <summary>
/// Stands in for the game shell in the test scene, so a level there can be played to its end and the next one
/// follows: it opens the character's touch, and once the playing level is complete it moves on to the next
/// level after the mission's delay, as the shell's next button would. It keeps no hearts.
/// </summary>
/// <remarks>
/// There is no game handler in this scene, so the level manager's call at completion goes nowhere; the stand-in
/// watches the level's own state instead.
/// </remarks>
public sealed class PlayTestShell : Component
{
    public CharacterTouchControl? character;
    public LevelManager? levelManager;

    bool m_MovingOn;

    protected override void Start() => character?.CanTouch(true);

    protected override void Update()
    {
        if (m_MovingOn || levelManager?.CurrentLevel is not { } level) return;
        if (level.StateMachine.CurrentStateID != FSMStateID.Complete) return;
        m_MovingOn = true;
        StartRoutine(NextLevelAfterTheMissionDelay());
    }

    IEnumerator NextLevelAfterTheMissionDelay()
    {
        yield return Wait.Seconds(MyGameHandler.MISSION_END_DELAY);
        levelManager?.NextLevel();
        m_MovingOn = false;
    }
}
