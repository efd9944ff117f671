using Engine;
using static Tollipan.Shell.ShellScreen;

namespace Tollipan.Shell;

/// <summary>
/// The game scene's current screen, held rather than guessed: the mission flow moves it, only along the ways
/// between screens that the flow has, and the panels follow every move. Anything that watches a run (the
/// automation log, a test) reads <see cref="Current"/>.
/// </summary>
internal sealed class ShellScreenMachine
{
    readonly Action<ShellScreen>? m_Entered;

    /// <param name="entered">Called with the screen after each move, to show its panels.</param>
    public ShellScreenMachine(Action<ShellScreen>? entered = null) => m_Entered = entered;

    /// <summary><see cref="Splash"/> until the shell starts on the menu.</summary>
    public ShellScreen Current { get; private set; } = Splash;

    /// <summary>
    /// Whether the flow has a way from <paramref name="from"/> to <paramref name="to"/>. The same screen again is
    /// always one: it shows that screen's panels anew (a heart lost with none left reopens the lives panel).
    /// </summary>
    public static bool Leads(ShellScreen from, ShellScreen to) => from == to || (from, to) switch
    {
        (Splash, Menu) => true,
        (Menu, Tutorial or Settings or Starting) => true,
        (Settings, Menu) => true,
        (Tutorial, Starting) => true,
        (Starting, Playing) => true,
        (Playing, Hint or LivesPanel or Ending) => true,
        // A level that introduces a trick shows its card as it comes into play; a press puts it away.
        (Hint, Playing) => true,
        // Closed with hearts it goes back to play, without them into the lost mission; and any end of the
        // mission while it is up takes it away with the in-play panel.
        (LivesPanel, Playing or Ending) => true,
        (Ending, Complete or Finished or Failed) => true,
        // Home is the scene's reload: the new scene's shell starts on the menu, this one never leaves the cover.
        (Complete or Finished or Failed, Starting or GoingHome) => true,
        _ => false,
    };

    /// <summary>
    /// Moves to <paramref name="to"/> and shows its panels. A move the flow has no way for is a fault of the caller:
    /// it is refused with an error naming both screens, and nothing changes.
    /// </summary>
    public bool Go(ShellScreen to)
    {
        if (!Leads(Current, to))
        {
            Log.Error($"The shell has no way from {Current} to {to}; it stays on {Current}");
            return false;
        }
        Current = to;
        // A press made on the screen before means nothing on this one: it is nobody's until it is released.
        Runtime.Current.Presses.CancelPress();
        m_Entered?.Invoke(to);
        return true;
    }
}
