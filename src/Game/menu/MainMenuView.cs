using System.Collections;
using Engine;
using Engine.Animation;
using Engine.UI;
using Tollipan.CoroutineManager;
using Tollipan.EventManagement;

namespace Tollipan;

/// <summary>
/// Plays the menu's show and hide animations, keeps the two visibility flags, bounces the menu's buttons one
/// after another each time the menu is shown, and announces every change on the bus. No operation looks at
/// the current state first: showing a shown menu plays, bounces and announces again.
/// </summary>
public class MainMenuView : Component, IMainMenuView
{
    public float secondsBeforeButtonAnimationStarts;
    public float secondsBetweenButtonAnimations;
    /// <summary>The buttons to bounce, in order.</summary>
    public ButtonAnimationController[] buttonAnimations = [];
    /// <summary>
    /// The bar's group: it takes presses only while the menu is shown. Sliding out, its buttons are still seen for
    /// a moment, and a press on one would show the sub-screen of a menu that is going, its bar left out of sight.
    /// </summary>
    public CanvasGroup? bar;
    /// <summary>
    /// The sub-screen panel's group: it takes presses only while the sub-screen is open. Hidden, or left part-way by
    /// an animation cut short, it must not keep the play field's presses from the game.
    /// </summary>
    public CanvasGroup? panel;
    /// <summary>
    /// Spans the whole screen and takes every press while the sub-screen slides away: the level behind it is not
    /// yet in play, and a press then must not put the ball down on a field whose shapes have not come in.
    /// </summary>
    public SceneObject? leaveGuard;
    /// <summary>How long the sub-screen takes to slide away once closed.</summary>
    public float secondsAdditionalLeaves = MainMenuAnimations.TRANSITION_SECONDS;

    public static readonly int SHOW_HASH = Animator.StringToHash("Show");
    public static readonly int HIDE_HASH = Animator.StringToHash("Hide");
    public static readonly int SHOW_ADDITIONAL_HASH = Animator.StringToHash("ShowAdditional");
    public static readonly int HIDE_ADDITIONAL_HASH = Animator.StringToHash("HideAdditional");

    Animator? m_Animator;
    bool m_IsVisible;
    bool m_IsAdditionalVisible;
    CM_Job? m_ButtonBounceJob;
    float m_AdditionalLeavingSeconds;
    bool m_IsAdditionalLeaving;

    protected override void OnCreate() => m_Animator = GetComponent<Animator>();

    // Repeatable, so a later show runs the sequence from its beginning; one pass per show.
    protected override void Start()
    {
        m_ButtonBounceJob = CM_Job.Make(ButtonBounce()).Repeatable();
        SetPressable();
    }

    protected override void Update()
    {
        if (!m_IsAdditionalLeaving) return;
        m_AdditionalLeavingSeconds -= Time.Delta;
        if (m_AdditionalLeavingSeconds <= 0f) EndAdditionalLeave();
    }

    // Switched off mid-slide, the menu never sees the slide end: whoever waits on it must not wait for ever.
    protected override void OnDisable() => EndAdditionalLeave();

    /// <summary>What of the menu is open takes the pointer; what is closed lets it through to the game.</summary>
    void SetPressable()
    {
        if (bar is not null) bar.Interactable = bar.BlocksPointer = m_IsVisible;
        if (panel is not null) panel.Interactable = panel.BlocksPointer = m_IsAdditionalVisible;
        leaveGuard?.SetActive(m_IsAdditionalLeaving);
    }

    // Any other move of the menu cuts a sub-screen's slide away short, after its own announcement, so a sub-screen
    // opening again is never reported free in between.
    public void Show()
    {
        m_Animator?.SetTrigger(SHOW_HASH);
        m_ButtonBounceJob?.Start();
        m_IsVisible = true;
        RaiseStatusChanged();
        EndAdditionalLeave();
    }

    public void Hide()
    {
        m_Animator?.SetTrigger(HIDE_HASH);
        m_IsVisible = false;
        m_IsAdditionalVisible = false;
        RaiseStatusChanged();
        EndAdditionalLeave();
    }

    public void ShowAdditional()
    {
        m_Animator?.SetTrigger(SHOW_ADDITIONAL_HASH);
        m_IsAdditionalVisible = true;
        RaiseStatusChanged();
        EndAdditionalLeave();
    }

    /// <summary>Closing a sub-screen closes the whole menu; an open one then slides away before the field is free.</summary>
    public void HideAdditional()
    {
        m_Animator?.SetTrigger(HIDE_ADDITIONAL_HASH);
        if (m_IsAdditionalVisible) BeginAdditionalLeave();
        m_IsVisible = false;
        m_IsAdditionalVisible = false;
        RaiseStatusChanged();
    }

    public bool IsVisible() => m_IsVisible;

    public bool IsAdditionalVisible() => m_IsAdditionalVisible;

    /// <summary>The closed sub-screen is still sliding away over the field.</summary>
    public bool IsAdditionalLeaving() => m_IsAdditionalLeaving;

    void BeginAdditionalLeave()
    {
        m_AdditionalLeavingSeconds = secondsAdditionalLeaves;
        if (m_IsAdditionalLeaving) return;
        m_IsAdditionalLeaving = true;
        Events.instance.Raise(new MenuSubScreenLeavingEvent(true));
    }

    void EndAdditionalLeave()
    {
        if (!m_IsAdditionalLeaving) return;
        m_IsAdditionalLeaving = false;
        leaveGuard?.SetActive(false);
        Events.instance.Raise(new MenuSubScreenLeavingEvent(false));
    }

    void RaiseStatusChanged()
    {
        SetPressable();
        Events.instance.Raise(new MenuStatusChangedEvent(m_IsVisible, m_IsAdditionalVisible));
    }

    IEnumerator ButtonBounce()
    {
        yield return new WaitSeconds(secondsBeforeButtonAnimationStarts);
        for (var i = 0; i < buttonAnimations.Length; i++)
        {
            if (buttonAnimations[i].IsAlive()) buttonAnimations[i].PlayBouceAnimation();
            yield return new WaitSeconds(secondsBetweenButtonAnimations);
        }
    }
}
