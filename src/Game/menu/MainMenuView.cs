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

    public static readonly int SHOW_HASH = Animator.StringToHash("Show");
    public static readonly int HIDE_HASH = Animator.StringToHash("Hide");
    public static readonly int SHOW_ADDITIONAL_HASH = Animator.StringToHash("ShowAdditional");
    public static readonly int HIDE_ADDITIONAL_HASH = Animator.StringToHash("HideAdditional");

    Animator? m_Animator;
    bool m_IsVisible;
    bool m_IsAdditionalVisible;
    CM_Job? m_ButtonBounceJob;

    protected override void OnCreate() => m_Animator = GetComponent<Animator>();

    // Repeatable, so a later show runs the sequence from its beginning; one pass per show.
    protected override void Start()
    {
        m_ButtonBounceJob = CM_Job.Make(ButtonBounce()).Repeatable();
        SetPressable();
    }

    /// <summary>What of the menu is open takes the pointer; what is closed lets it through to the game.</summary>
    void SetPressable()
    {
        if (bar is not null) bar.Interactable = bar.BlocksPointer = m_IsVisible;
        if (panel is not null) panel.Interactable = panel.BlocksPointer = m_IsAdditionalVisible;
    }

    public void Show()
    {
        m_Animator?.SetTrigger(SHOW_HASH);
        m_ButtonBounceJob?.Start();
        m_IsVisible = true;
        RaiseStatusChanged();
    }

    public void Hide()
    {
        m_Animator?.SetTrigger(HIDE_HASH);
        m_IsVisible = false;
        m_IsAdditionalVisible = false;
        RaiseStatusChanged();
    }

    public void ShowAdditional()
    {
        m_Animator?.SetTrigger(SHOW_ADDITIONAL_HASH);
        m_IsAdditionalVisible = true;
        RaiseStatusChanged();
    }

    /// <summary>Closing a sub-screen closes the whole menu.</summary>
    public void HideAdditional()
    {
        m_Animator?.SetTrigger(HIDE_ADDITIONAL_HASH);
        m_IsVisible = false;
        m_IsAdditionalVisible = false;
        RaiseStatusChanged();
    }

    public bool IsVisible() => m_IsVisible;

    public bool IsAdditionalVisible() => m_IsAdditionalVisible;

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
