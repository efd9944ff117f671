using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// The cash balance and its label. The balance is not cached: it lives in the preferences store and is read
/// anew on every use. A credit reaches the store the moment it is promised and the label only catches up with
/// it, counting up, so the store is never behind what the player was promised, whenever the game is closed or
/// killed, and a count-up cut short (by Home, by quitting) has nothing left to credit.
/// </summary>
internal sealed class ShellWallet
{
    const int COUNT_UP_STEPS = 10;
    const float COUNT_UP_STEP_SECONDS = 0.01f;
    const float COUNT_UP_END_PAUSE = 0.1f;

    readonly Label m_CashTxt;
    readonly CashCountUpGlow m_Glow;

    public ShellWallet(Label cashTxt, CashCountUpGlow glow)
    {
        m_CashTxt = cashTxt;
        m_Glow = glow;
    }

    public int CurrentCashBalance() => StoredPreferences.CashBalance;

    /// <summary>Adds a signed amount to the balance and shows the new balance at once.</summary>
    public void UpdateCashInBank(int Amount) => m_CashTxt.Text = Decimal(StoredPreferences.AddCash(Amount));

    /// <summary>Credits <paramref name="amount"/> without showing it: <see cref="CountCashUp"/> brings the label there.</summary>
    public void Promise(int amount) => StoredPreferences.AddCash(amount);

    /// <summary>Credits <paramref name="amount"/> at once and returns the count-up of the label to it.</summary>
    public IEnumerator AddCashStepvise(int amount, Label Txt)
    {
        Promise(amount);
        return CountCashUp(amount, Txt);
    }

    /// <summary>
    /// Counts the last <paramref name="amount"/> of the stored balance up on <paramref name="Txt"/> in tenths, then
    /// shows the exact balance. Amounts under 10 have no tenth to step by: they show the target once and end.
    /// A count asked for while a full-screen card covers the game (the interstitial over the complete screen, the
    /// video that paid) starts once the card has closed, so the player sees it climb; the credit is already made.
    /// </summary>
    public IEnumerator CountCashUp(int amount, Label Txt)
    {
        // Routines wait while the game is paused: this resumes in the first frame the game runs again.
        while (Runtime.Current.IsGamePaused) yield return null;
        MyGameHandler.Sounds?.PlayCoinCountSfx();
        m_Glow.CountStarted();
        var target = CurrentCashBalance();
        var current = target - amount;
        var step = amount / COUNT_UP_STEPS;
        if (step == 0) step = amount;
        while (current < target)
        {
            current += step;
            Txt.Text = Decimal(current);
            m_Glow.Stepped();
            yield return Wait.Seconds(COUNT_UP_STEP_SECONDS);
        }
        yield return Wait.Seconds(COUNT_UP_END_PAUSE);
        m_CashTxt.Text = Decimal(CurrentCashBalance());
        m_Glow.CountEnded();
    }

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
