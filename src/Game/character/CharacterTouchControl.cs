using System.Globalization;
using Engine;
using Tollipan.EventManagement;

namespace Tollipan;

/// <summary>
/// The aiming gesture: a press puts the character at the finger, a drag draws the aim line, and a release
/// further than <see cref="minTouchDistance"/> from the press shoots it from the press point towards the
/// release point with the same push whatever the drag's length.
/// </summary>
/// <remarks>
/// The three touch handlers are subscribed as a switch, not counted: enabling, a new level and the menu
/// closing each make sure they are subscribed; disabling, all shapes consumed and the menu opening make sure
/// they are not. Counted subscriptions could stack (closing the menu in the two seconds before a level
/// completes, then the next level's load), and a doubled handler pushes every shot twice.
/// </remarks>
public class CharacterTouchControl : CharacterControl
{
    /// <summary>Shortest drag that shoots, in world units; a drag of exactly this length does not.</summary>
    public float minTouchDistance = 1f;

    /// <summary>The scene's level manager; each level it moves on to makes sure the touch handlers are subscribed.</summary>
    public LevelManager? LM;

    TouchControl m_TouchControl = null!;
    TouchData? m_TouchStartPoint;
    TouchData? m_TouchEndPoint;
    ICharacterLineView? m_LineView;
    bool m_ListeningForTouches;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_LineView = GetComponent<ICharacterLineView>();
        m_TouchControl = GetComponent<TouchControl>() ?? AddComponent<TouchControl>();
        if (LM is not null) LM.OnNewLevelLoaded += ListenForTouchEvents;
    }

    protected override void OnEnable()
    {
        ListenForTouchEvents();
        Events.instance.AddListener<MenuStatusChangedEvent>(OnMenuStatusChanged);
        Events.instance.AddListener<AllShapesConsumedEvent>(OnAllShapesConsumed);
    }

    protected override void OnDisable()
    {
        StopListeningForTouchEvents();
        Events.instance.RemoveListener<MenuStatusChangedEvent>(OnMenuStatusChanged);
        Events.instance.RemoveListener<AllShapesConsumedEvent>(OnAllShapesConsumed);
    }

    /// <summary>
    /// Switches all touch input of the character on or off; the shell's gate. A press made before the gate
    /// closed is no longer one to shoot from.
    /// </summary>
    public void CanTouch(bool status)
    {
        m_TouchControl.CanTouch = status;
        if (!status) ForgetPress();
        // The shell opens the gate when play starts or resumes: the character listens then, whatever went before.
        // A hit of the attempt before can land after its ball has gone (its contact is acted on frames later) and
        // consume the last shape while the lives panel is up; the level is then lost and restarted as it was, no
        // new level loads, and a character still deaf from that consumption would never shoot again.
        else ListenForTouchEvents();
    }

    /// <summary>
    /// A release shoots only from a press accepted since the character was last hidden or touch last closed: a
    /// release of a press that was never seen (touch opened while the button was held) would otherwise be
    /// measured from an old press and push the hidden character off the screen.
    /// </summary>
    void ForgetPress() => m_TouchStartPoint = null;

    protected override void OnHidden() => ForgetPress();

    void ListenForTouchEvents()
    {
        if (m_ListeningForTouches) return;
        m_ListeningForTouches = true;
        m_TouchControl.OnTouchBegan += OnTouchBegan;
        m_TouchControl.OnTouchEnded += OnTouchEnded;
        m_TouchControl.OnTouchMoved += OnTouchMoved;
        m_TouchControl.OnTouchCancelled += OnTouchCancelled;
    }

    void StopListeningForTouchEvents()
    {
        if (!m_ListeningForTouches) return;
        m_ListeningForTouches = false;
        // A press made while not listening (a level picked from the menu's grid) must not be measured from
        // the press before it when its release arrives after listening has resumed: that would shoot the ball.
        ForgetPress();
        m_TouchControl.OnTouchBegan -= OnTouchBegan;
        m_TouchControl.OnTouchEnded -= OnTouchEnded;
        m_TouchControl.OnTouchMoved -= OnTouchMoved;
        m_TouchControl.OnTouchCancelled -= OnTouchCancelled;
    }

    void OnTouchBegan(TouchData touchData)
    {
        if (touchData.touchType != TouchType.Began)
        {
            Log.Warning("Incorrect data provided");
            return;
        }
        m_TouchStartPoint = touchData;
        SetLocation(touchData.worldPosition);
        RaisePlayerStatusChangeEvent(PlayerStatus.Placed);
        SfxHandler.Instance?.PlayPlaceSfx();
        m_LineView?.SetStart(m_TouchStartPoint.worldPosition);
    }

    void OnTouchMoved(TouchData touchData)
    {
        DebugLog.instance.ApendLog("Touch Moved");
        if (touchData.touchType != TouchType.Moved)
        {
            Log.Warning("Incorrect data provided");
            return;
        }
        // A press the ball never saw has no line: it would run from the last accepted press to the finger.
        if (m_TouchStartPoint is null)
        {
            m_LineView?.Hide();
            return;
        }
        m_LineView?.SetEnd(touchData.worldPosition);
        // The line is told by the firing rule itself, so it never looks ready for a release that would not shoot.
        var armed = Shoots(TouchControl.CalculateWorldDistanceSquared(touchData, m_TouchStartPoint));
        m_LineView?.SetArmed(armed, minTouchDistance);
        m_LineView?.Show();
    }

    void OnTouchEnded(TouchData touchData)
    {
        if (touchData.touchType != TouchType.Ended)
        {
            Log.Warning("Incorrect data provided");
            return;
        }
        // No press to measure from (see ForgetPress): the release neither shoots nor hides the character.
        if (m_TouchStartPoint is null)
        {
            m_LineView?.Hide();
            return;
        }
        m_TouchEndPoint = touchData;
        var distanceSquared = TouchControl.CalculateWorldDistanceSquared(m_TouchEndPoint, m_TouchStartPoint);
        DebugLog.instance.ApendLog("Distance sqr: " + distanceSquared.ToString(CultureInfo.InvariantCulture));
        if (Shoots(distanceSquared))
        {
            var dir = TouchControl.CalculateDirection(m_TouchStartPoint, m_TouchEndPoint);
            RaisePlayerStatusChangeEvent(PlayerStatus.Fired);
            SetDirection(dir);
            MyGameHandler.Instance?.VibFired();
            SfxHandler.Instance?.PlayWhooshSfx();
        }
        else
        {
            Hide(false);
        }
        m_LineView?.Hide();
    }

    /// <summary>A press taken away before its release (a cover opened over the game): nothing of it is aimed or shot.</summary>
    void OnTouchCancelled()
    {
        ForgetPress();
        m_LineView?.Hide();
    }

    /// <summary>The firing rule: a drag shoots when it is longer than <see cref="minTouchDistance"/>, compared as squares.</summary>
    bool Shoots(float distanceSquared) => distanceSquared > minTouchDistance * minTouchDistance;

    void OnAllShapesConsumed(AllShapesConsumedEvent e) => StopListeningForTouchEvents();

    void OnMenuStatusChanged(MenuStatusChangedEvent e)
    {
        if (e.isVisible)
        {
            StopListeningForTouchEvents();
            Hide(true);
        }
        else
        {
            ListenForTouchEvents();
        }
    }

}
