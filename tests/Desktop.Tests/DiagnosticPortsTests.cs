namespace Desktop.Tests;

/// <summary>The runtime's diagnostics ports are shut for players, so a killed game leaves nothing in the temporary folder; a developer who asks keeps them.</summary>
[Collection(WindowCollection.NAME)]
public sealed class DiagnosticPortsTests(XDisplay display)
{
    [Fact]
    public void A_killed_game_leaves_no_diagnostics_socket_or_pipes()
    {
        Assert.Empty(DiagnosticPortsCheck.LeftAfterKill(display, executable: null, asked: false));
    }

    [Fact]
    public void A_developer_who_asks_for_the_ports_gets_them()
    {
        var left = DiagnosticPortsCheck.LeftAfterKill(display, executable: null, asked: true);
        Assert.Equal(3, left.Length);
        Assert.Single(left, n => n.StartsWith("dotnet-diagnostic-") && n.EndsWith("-socket"));
        Assert.Equal(2, left.Count(n => n.StartsWith("clr-debug-pipe-")));
    }
}
