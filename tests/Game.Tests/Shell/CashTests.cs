using Engine.Headless;

namespace Tollipan.Tests.Shell;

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
    public void Count_up_of_50_from_10_steps_in_fives_and_credits_a_tenth_of_a_second_after_the_last_step()
    {
        using var rig = new ShellRig();
        var labels = new List<string>();
        double lastStepAt = 0, creditedAt = 0;
        rig.ListenToSounds();

        rig.Handler.RewardAfterVideoAdCash(50);
        Assert.Equal(["Coin count"], rig.OneShots);   // once, as the count-up starts
        labels.Add(rig.CashLabel);
        while (rig.StoredCash == 10 && labels.Count < 200)
        {
            rig.Host.Step();
            if (rig.CashLabel != labels[^1])
            {
                labels.Add(rig.CashLabel);
                lastStepAt = rig.Host.Runtime.Clock.Time;
            }
        }
        creditedAt = rig.Host.Runtime.Clock.Time;

        Assert.Equal(["15", "20", "25", "30", "35", "40", "45", "50", "55", "60"], labels);
        Assert.Equal(60, rig.StoredCash);
        Assert.Equal(["Coin count"], rig.OneShots);
        // The label reached 60 in the frame of the last step; the credit waits that step's 0.01 s and the 0.1 s pause.
        Assert.InRange(creditedAt - lastStepAt, 0.11 - 1e-6, 0.11 + rig.Host.FrameTime);
    }

    // Amounts under 10 have no tenth to step by: one display of the target, then the credit.
    // Other amounts that are not multiples of 10 overshoot on the label before the credit shows the balance.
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
    public void A_count_up_still_running_at_a_return_home_never_credits()
    {
        using var rig = new ShellRig();
        rig.Handler.RewardAfterVideoAdCash(100);
        rig.Host.Step(2);

        rig.Host.Runtime.Scenes.Load(GameScene.BUILD_INDEX);
        rig.Host.RunSeconds(1f);

        Assert.Equal(10, rig.StoredCash);
        Assert.Equal("10", rig.CashLabel);
    }
}
