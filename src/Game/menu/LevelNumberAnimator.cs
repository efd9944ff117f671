using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Tollipan;

/// <summary>
/// A number flipper over a ring of slots: the current slot hides showing one number while the next slot
/// shows another. The slots' animations call back when they end; nothing in the game starts it.
/// </summary>
public class LevelNumberAnimator : Component
{
    static readonly int SHOW_HASH = Animator.StringToHash("Show");
    static readonly int HIDE_HASH = Animator.StringToHash("Hide");

    public Label[] numbers = [];
    /// <summary>One per slot, in the order of <see cref="numbers"/>.</summary>
    public Animator[] animators = [];

    Action? m_OnComplete;
    int m_CurrentIndex;

    /// <summary>The slot that shows the current number.</summary>
    public int CurrentIndex => m_CurrentIndex;

    public void StartAnimation(int firstNumber, int secondNumber, Action? onComplete)
    {
        if (numbers.Length == 0 || numbers.Length != animators.Length)
        {
            Log.Error($"LevelNumberAnimator on '{Name}': it needs at least one number slot and one animator per slot (it has {numbers.Length} slot(s) and {animators.Length} animator(s))");
            return;
        }
        m_OnComplete = onComplete;
        ShowNumber(m_CurrentIndex, firstNumber, HIDE_HASH);
        m_CurrentIndex = (m_CurrentIndex + 1) % numbers.Length;
        ShowNumber(m_CurrentIndex, secondNumber, SHOW_HASH);
    }

    /// <summary>Called by the slots' animations; the callback stays stored until the next start replaces it.</summary>
    public void OnAnimationOver() => m_OnComplete?.Invoke();

    void ShowNumber(int slot, int number, int trigger)
    {
        numbers[slot].Text = number.ToString(CultureInfo.InvariantCulture);
        animators[slot].SetTrigger(trigger);
    }
}
