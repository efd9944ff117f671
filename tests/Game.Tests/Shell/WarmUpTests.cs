using Tollipan;
using Tollipan.Scenes;
using Tollipan.Shell;

namespace Game.Tests.Shell;

public class WarmUpTests
{
    // The screens a player reaches first, each played through before the player's own frames need their code.
    [Fact]
    public void The_warm_up_plays_through_the_first_level_its_complete_panel_and_the_lives_panel()
    {
        var result = WarmUp.Play(LevelPack.LoadDefault());
        Assert.Equal([ShellScreen.Menu, ShellScreen.Tutorial, ShellScreen.Playing, ShellScreen.Complete, ShellScreen.Playing, ShellScreen.LivesPanel], result.Screens);
    }

    [Fact]
    public async Task A_warm_up_that_cannot_go_on_ends_with_its_problem_told_and_no_result()
    {
        // No pack to play: the warm-up's thread must end and say why, not take the game down with it.
        string? told = null;
        var warmUp = WarmUp.Start(null!, problem => told = problem);
        Assert.Same(warmUp, await Task.WhenAny(warmUp, Task.Delay(TimeSpan.FromSeconds(30))));
        Assert.Null(await warmUp);
        Assert.StartsWith("the warm-up stopped: ", told);
    }
}
