/*
 * Checks which shell screen may follow which, and what becomes of a move that has no way. The
 * first test asks the static Leads about single pairs; the second drives a machine through Go and
 * collects the screens it shows in a list. An allowed move answers true and is passed to the
 * callback, while a refused one answers false, logs an error and leaves Current as it was.
 */
using Engine;
using Engine.Headless;
using Screen = Tollipan.Shell.ShellScreen;
using Tollipan;
using Tollipan.Shell;

namespace Game.Tests.Shell;

public class ShellScreenMachineTests
{
    /// <summary>
    /// Each row gives from, to and whether the move is allowed. Direction counts: Splash leads to
    /// Menu, but Menu does not lead back to Splash.
    /// </summary>
    [Theory]
    // The ways of the mission flow, one row per move it makes.
    [InlineData(Screen.Splash, Screen.Menu, true)]
    [InlineData(Screen.Menu, Screen.Tutorial, true)]
    [InlineData(Screen.Menu, Screen.Starting, true)]
    [InlineData(Screen.Menu, Screen.Settings, true)]
    [InlineData(Screen.Settings, Screen.Menu, true)]
    [InlineData(Screen.Tutorial, Screen.Starting, true)]
    [InlineData(Screen.Starting, Screen.Playing, true)]
    [InlineData(Screen.Playing, Screen.LivesPanel, true)]
    [InlineData(Screen.Playing, Screen.Ending, true)]
    [InlineData(Screen.LivesPanel, Screen.Playing, true)]
    [InlineData(Screen.LivesPanel, Screen.Ending, true)]
    [InlineData(Screen.LivesPanel, Screen.LivesPanel, true)]   // a heart lost with none left opens it again
    [InlineData(Screen.Ending, Screen.Complete, true)]
    [InlineData(Screen.Ending, Screen.Failed, true)]
    [InlineData(Screen.Complete, Screen.Starting, true)]
    [InlineData(Screen.Failed, Screen.Starting, true)]
    [InlineData(Screen.Complete, Screen.GoingHome, true)]
    [InlineData(Screen.Failed, Screen.GoingHome, true)]
    // Shortcuts the flow never takes.
    [InlineData(Screen.Menu, Screen.Playing, false)]           // play starts under the cover
    [InlineData(Screen.Tutorial, Screen.Settings, false)]
    [InlineData(Screen.Settings, Screen.Starting, false)]
    [InlineData(Screen.Menu, Screen.LivesPanel, false)]        // no lives panel outside play
    [InlineData(Screen.Starting, Screen.LivesPanel, false)]
    [InlineData(Screen.Playing, Screen.Complete, false)]       // an end screen only after the ending's wait
    [InlineData(Screen.Ending, Screen.Playing, false)]
    [InlineData(Screen.Complete, Screen.Failed, false)]
    [InlineData(Screen.Playing, Screen.GoingHome, false)]      // home only from an end screen
    [InlineData(Screen.Complete, Screen.Menu, false)]          // the menu comes back with the reloaded scene
    [InlineData(Screen.GoingHome, Screen.Menu, false)]
    [InlineData(Screen.Menu, Screen.Splash, false)]
    public void The_screens_lead_only_where_the_mission_flow_goes(ShellScreen from, ShellScreen to, bool way) =>
        Assert.Equal(way, ShellScreenMachine.Leads(from, to));

    [Fact]
    public void A_move_without_a_way_is_refused_in_an_error_and_shows_nothing()
    {
        // The machine is not handed the host, but its error is read from the host's log, so the
        // host has to exist before the refused move.
        using var host = new HeadlessHost();
        var shown = new List<ShellScreen>();
        var machine = new ShellScreenMachine(shown.Add);
        // The starting screen is not passed to the callback, which is why the list below begins
        // with Menu.
        Assert.Equal(Screen.Splash, machine.Current);
        Assert.True(machine.Go(Screen.Menu) && machine.Go(Screen.Starting) && machine.Go(Screen.Playing));

        Assert.False(machine.Go(Screen.Complete));

        Assert.Equal(Screen.Playing, machine.Current);
        Assert.Equal([Screen.Menu, Screen.Starting, Screen.Playing], shown);
        Assert.Equal("The shell has no way from Playing to Complete; it stays on Playing", Assert.Single(host.Log.At(LogLevel.Error)));
        // The refusal leaves the machine in working order. LivesPanel to itself counts as a full
        // move and is shown again, so the list grows from three entries to five.
        Assert.True(machine.Go(Screen.LivesPanel) && machine.Go(Screen.LivesPanel));
        Assert.Equal([Screen.Menu, Screen.Starting, Screen.Playing, Screen.LivesPanel, Screen.LivesPanel], shown);
    }
}
