using System.Globalization;
using System.Numerics;
using Engine;

namespace Tollipan;

/// <summary>
/// Decides from taps on the screen whether to show the menu, hide it or close its open sub-screen, and opens
/// a sub-screen when one of the menu's buttons asks. Tap heights are the release's screen y over the screen
/// height, 0 at the bottom edge; the menu's bar and its sub-screens are laid out below the two thresholds,
/// so taps on them never count as taps above. A press that other interface claimed (the lives panel's
/// buttons above the in-play panel, the cash bar) never reaches the menu, since its touch source passes on only
/// presses that are nobody's or the menu's own: were it a tap, the menu would open behind that interface and
/// cost a heart. The shell opens the menu's taps only with the play field's touch (<see cref="TakeTaps"/>). On the desktop, Escape is a tap near the top of the screen, above both thresholds: it opens
/// the menu, closes it, or closes its open sub-screen.
/// </summary>
[Requires(typeof(TouchControl))]
public class MenuControls : Component, IMainMenuControl
{
    /// <summary>Largest distance in screen pixels between press and release for the release to count as a tap.</summary>
    public float maxDistanceBetweenTouch = 0.2f;

    static readonly float MENU_SHOWN_Y_TOUCH_OFFSET = 0.145f;
    static readonly float ADDITIONAL_MENU_SHOWN_Y_TOUCH_OFFSET = 0.76f;
    /// <summary>Where Escape taps, as a share of the screen's width and height: centred, above both thresholds and clear of the hearts and the cash bar.</summary>
    static readonly Vector2 ESCAPE_TAP_POINT = new(0.5f, 0.9f);

    TouchControl? m_TouchControl;
    TouchData? m_StartPoint;
    TouchData? m_EndPoint;
    IMainMenuView? m_MainMenuView;
    IMainMenuModel? m_MainMenuModel;
    bool m_ShouldBlockNextOpenAttempt;

    protected override void OnCreate()
    {
        m_TouchControl = GetComponent<TouchControl>();
        m_MainMenuView = GetComponent<IMainMenuView>();
        m_MainMenuModel = GetComponent<IMainMenuModel>();
    }

    protected override void OnEnable()
    {
        if (m_TouchControl is null) return;
        m_TouchControl.OnTouchBegan += OnTouchBegan;
        m_TouchControl.OnTouchEnded += OnTouchEnded;
        m_TouchControl.OnTouchCancelled += OnTouchCancelled;
    }

    protected override void OnDisable()
    {
        if (m_TouchControl is null) return;
        m_TouchControl.OnTouchBegan -= OnTouchBegan;
        m_TouchControl.OnTouchEnded -= OnTouchEnded;
        m_TouchControl.OnTouchCancelled -= OnTouchCancelled;
    }

    public IMainMenuView? GetView() => m_MainMenuView;

    public IMainMenuModel? GetModel() => m_MainMenuModel;

    /// <summary>Swallows the next tap: a level button closes the menu on the press whose release would reopen it.</summary>
    public void BlockNextOpenAttempt() => m_ShouldBlockNextOpenAttempt = true;

    /// <summary>
    /// Opens or shuts the menu's taps, Escape's too: the shell keeps them with the play field's touch, so a tap
    /// while the level does not take a shot (a screen coming or going, the second before touch returns) opens no
    /// menu and costs no heart.
    /// </summary>
    public void TakeTaps(bool open)
    {
        // Asked for while the menu waits inactive on a hidden panel too, before its components are created.
        var source = m_TouchControl ?? GetComponent<TouchControl>();
        if (source is not null) source.CanTouch = open;
    }

    public void RequestShowInfoScreen()
    {
        if (m_MainMenuModel is not null)
        {
            m_MainMenuModel.DestroyLevelSelectionScreen();
            m_MainMenuModel.BuildInfoScreen();
        }
        // Switching between sub-screens swaps them without playing the panel in again.
        if (m_MainMenuView is not null && !m_MainMenuView.IsAdditionalVisible()) m_MainMenuView.ShowAdditional();
    }

    public void RequestShowLevelSelectScreen()
    {
        if (m_MainMenuModel is not null)
        {
            m_MainMenuModel.DestroyInfoScreen();
            m_MainMenuModel.BuildLevelSelectScreen(this);
        }
        if (m_MainMenuView is not null && !m_MainMenuView.IsAdditionalVisible()) m_MainMenuView.ShowAdditional();
    }

    /// <summary>
    /// The shell closes the menu whenever it takes the in-play panel away (a mission's end, the lives panel): the
    /// same steps as the player's closing tap, so the level resumes and the character listens again, and the
    /// next play starts shootable. A press begun before belongs to nothing that follows.
    /// </summary>
    public void CloseMenu()
    {
        m_StartPoint = null;
        m_ShouldBlockNextOpenAttempt = false;
        if (m_MainMenuView is null) return;
        if (m_MainMenuView.IsAdditionalVisible()) m_MainMenuView.HideAdditional();
        else if (m_MainMenuView.IsVisible()) m_MainMenuView.Hide();
    }

    void OnTouchBegan(TouchData touchData)
    {
        if (touchData.touchType != TouchType.Began)
        {
            Log.Warning("Incorrect data provided");
            return;
        }
        m_StartPoint = touchData;
    }

    /// <summary>The press was taken away (the level changed under it): it has no release to come, so the block meant for that release goes too.</summary>
    void OnTouchCancelled()
    {
        m_StartPoint = null;
        m_ShouldBlockNextOpenAttempt = false;
    }

    void OnTouchEnded(TouchData touchData)
    {
        if (touchData.touchType != TouchType.Ended)
        {
            Log.Warning("Incorrect data provided");
            return;
        }
        var height = touchData.screenPosition.Y / Platform.ScreenHeight;
        DebugLog.instance.ApendLog("Screen position norm y: " + height.ToString(CultureInfo.InvariantCulture));

        m_EndPoint = touchData;
        // No press since creation.
        if (m_StartPoint is null) return;
        // A drag is no tap, and it leaves a pending block in place.
        if (TouchControl.CalculateDistanceSquared(m_StartPoint, m_EndPoint) > maxDistanceBetweenTouch * maxDistanceBetweenTouch) return;
        if (m_ShouldBlockNextOpenAttempt)
        {
            m_ShouldBlockNextOpenAttempt = false;
            return;
        }
        Tap(height);
    }

    /// <summary>
    /// Escape taps at its own point, through the same rule as a finger. It has no press to be claimed, so the
    /// router asks the interface what would claim a press there: a panel over the menu (the lives panel) takes it,
    /// as it would take a finger there. The pending block stays for the pointer's release it is meant for.
    /// </summary>
    protected override void Update()
    {
        if (!Input.KeyPressed(Key.Escape)) return;
        var point = new Vector2(ESCAPE_TAP_POINT.X * Platform.ScreenWidth, ESCAPE_TAP_POINT.Y * Platform.ScreenHeight);
        if (m_TouchControl is null || !m_TouchControl.TapReaches(point)) return;
        Tap(ESCAPE_TAP_POINT.Y);
    }

    /// <summary>The tap rule: a tap at <paramref name="height"/> (a share of the screen's height) shows, hides or steps back.</summary>
    void Tap(float height)
    {
        if (m_MainMenuView is null) return;

        var visible = m_MainMenuView.IsVisible();
        var additional = m_MainMenuView.IsAdditionalVisible();
        if (!visible) m_MainMenuView.Show();
        else if (!additional && height > MENU_SHOWN_Y_TOUCH_OFFSET) m_MainMenuView.Hide();
        else if (additional && height > ADDITIONAL_MENU_SHOWN_Y_TOUCH_OFFSET) m_MainMenuView.HideAdditional();
    }
}
