using Engine.Headless;
using Tollipan.Scenes;

namespace Game.Tests.Shell;

public class CashTests
{
    [Fact]
    public void First_start_stores_and_shows_a_balance_of_10()
    {
        using var rig = new ShellRig();

        Assert.Equal("10", rig.CashLabel);
        Assert.Equal(10, rig.Stored.GetInt("VirtualCash", -1));
        Assert.True(rig.Shown("ShellCanvas/MM_Panel"));
        Assert.Empty(rig.Host.Log.At(Engine.LogLevel.Error));   // every scene reference of the handler is there
    }

    [Fact]
    public void Count_up_of_50_from_10_credits_at_once_and_steps_the_label_in_fives_a_hundredth_of_a_second_apart()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        using var rig = new ShellRig(file);
        var labels = new List<string>();
        var stepTimes = new List<double>();
        rig.ListenToSounds();

        rig.Handler.RewardAfterVideoAdCash(50);
        // The store holds the promise before a single frame has passed: a kill now loses nothing.
        Assert.Equal(60, rig.StoredCash);
        Assert.Equal(["Coin count"], rig.OneShots);   // once, as the count-up starts
        labels.Add(rig.CashLabel);
        rig.Host.Step();
        Assert.Equal(60, StoredFile.Cash(rig.Host, file));   // handed to the writer at the end of the frame
        if (rig.CashLabel != labels[^1]) labels.Add(rig.CashLabel);
        while (rig.Host.Runtime.RunningRoutineCount > 0 && labels.Count < 200)
        {
            rig.Host.Step();
            if (rig.CashLabel == labels[^1]) continue;
            labels.Add(rig.CashLabel);
            stepTimes.Add(rig.Host.Runtime.Clock.Time);
        }

        Assert.Equal(["15", "20", "25", "30", "35", "40", "45", "50", "55", "60"], labels);
        Assert.All(stepTimes.Zip(stepTimes.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.01 - 1e-6, 0.01 + rig.Host.FrameTime));
        Assert.Equal(60, rig.StoredCash);
        Assert.Equal(["Coin count"], rig.OneShots);
    }

    // Amounts under 10 have no tenth to step by: one display of the target. Other amounts that are not multiples
    // of 10 overshoot on the label before the end shows the balance. Every one is credited in full at the start.
    [Theory]
    [InlineData(5, "15", 15)]
    [InlineData(1, "11", 11)]
    [InlineData(9, "19", 19)]
    [InlineData(25, "12 14 16 18 20 22 24 26 28 30 32 34 36 35", 35)]
    [InlineData(0, "", 10)]
    [InlineData(-30, "-20", -20)]
    public void Count_up_ends_for_every_amount_and_credits_it_in_full(int amount, string shown, int balance)
    {
        using var rig = new ShellRig();
        var labels = new List<string>();
        var seen = rig.CashLabel;
        rig.ListenToSounds();

        rig.Handler.RewardAfterVideoAdCash(amount);
        Assert.Equal(balance, rig.StoredCash);
        Assert.True(rig.Host.RunUntil(() =>
        {
            if (rig.CashLabel != seen) labels.Add(seen = rig.CashLabel);
            return rig.Host.Runtime.RunningRoutineCount == 0;
        }, 300), "the count-up never ended");

        Assert.Equal(shown, string.Join(' ', labels));
        Assert.Equal(balance, rig.StoredCash);
        Assert.Equal(["Coin count"], rig.OneShots);
    }

    [Fact]
    public void Two_count_ups_at_once_each_credit_their_own_amount()
    {
        using var rig = new ShellRig();
        rig.ListenToSounds();

        rig.Handler.RewardAfterVideoAdCash(100);
        rig.Host.Step(3);
        rig.Handler.RewardAfterVideoAdCash(50);
        rig.Host.RunSeconds(1f);

        Assert.Equal(160, rig.StoredCash);
        Assert.Equal("160", rig.CashLabel);
        Assert.Equal(["Coin count", "Coin count"], rig.OneShots);
    }

    [Fact]
    public void A_count_up_cut_short_by_a_return_home_has_credited_its_amount_once()
    {
        using var rig = new ShellRig();
        rig.Handler.RewardAfterVideoAdCash(100);
        rig.Host.Step(2);

        rig.Host.Runtime.Scenes.Load(GameScene.BUILD_INDEX);
        rig.Host.RunSeconds(1f);

        Assert.Equal(110, rig.StoredCash);
        Assert.Equal("110", rig.CashLabel);
    }
}
