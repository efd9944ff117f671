/*
 * Pins down how ad network settings and ad unit configuration are read from JSON and checked.
 * Parse starts from the defaults, lets the text override the keys it names, and refuses a bad
 * value or an unknown key with an InvalidDataException that begins with the file's name. Settings
 * assigned to a running network from code meet a range check too, which is the one place here that
 * needs a host. The tests share no state.
 */
using Engine.Ads;
using Engine.Headless;

namespace Engine.Tests.Ads;

public class AdsSettingsTests
{
    [Fact]
    public void A_settings_file_sets_every_knob()
    {
        // The text holds a comment and a trailing comma, neither of which strict JSON allows, so
        // the parser has to accept both.
        var s = AdNetworkSettings.Parse("""
            { // players may comment their files
              "fillRate": 0.25, "latencySeconds": 1.5, "failureMode": "show-fails", "countdownSeconds": 3,
              "seed": 9, "consentRequired": false, "consentFailure": "form-fails", "interstitialCapSeconds": 0,
            }
            """);
        // Settings compare by value, so a knob that Parse dropped would show here as its default,
        // provided the file asks for something else.
        Assert.Equal(new AdNetworkSettings
        {
            FillRate = 0.25, LatencySeconds = 1.5, FailureMode = AdFailureMode.ShowFails, CountdownSeconds = 3,
            Seed = 9, ConsentRequired = false, ConsentFailure = ConsentFailureMode.FormFails, InterstitialCapSeconds = 0,
        }, s);
        Assert.Equal(AdNetworkSettings.Default, AdNetworkSettings.Parse("{}"));
    }

    /// <summary>
    /// The edges differ: a latency or a cap may be 0, a countdown may not. Keys are case-sensitive,
    /// so "fillrate" is unknown and not a spelling of "fillRate", and a failure mode must be a
    /// name, not a number.
    /// </summary>
    [Theory]
    [InlineData("""{"fillRate": 1.5}""", "'fillRate'")]
    [InlineData("""{"fillRate": -0.1}""", "'fillRate'")]
    [InlineData("""{"latencySeconds": -1}""", "'latencySeconds'")]
    [InlineData("""{"countdownSeconds": 0}""", "'countdownSeconds'")]
    // Past the range a wait can use: the clock could not count it (a TimeSpan overflows), and no ad would come.
    [InlineData("""{"latencySeconds": 1e308}""", "'latencySeconds' must be a number from 0 to 3600, not 1E+308")]
    [InlineData("""{"latencySeconds": 3600.5}""", "'latencySeconds' must be a number from 0 to 3600, not 3600.5")]
    [InlineData("""{"countdownSeconds": 1e300}""", "'countdownSeconds' must be a number above 0 and at most 3600, not 1E+300")]
    [InlineData("""{"interstitialCapSeconds": -1}""", "'interstitialCapSeconds' must be a number from 0 to 3600, not -1")]
    [InlineData("""{"interstitialCapSeconds": 1e300}""", "'interstitialCapSeconds' must be a number from 0 to 3600, not 1E+300")]
    [InlineData("""{"failureMode": "sometimes"}""", "failureMode")]
    [InlineData("""{"failureMode": 2}""", "failureMode")]
    [InlineData("""{"fillrate": 0}""", "fillrate")]
    [InlineData("""[1, 2]""", "settings.json")]
    [InlineData("""null""", "found null")]
    public void A_bad_settings_file_is_refused_naming_the_file_and_the_setting(string json, string named)
    {
        // The second argument only supplies the name for the message; the text parsed is the
        // first.
        var e = Assert.Throws<InvalidDataException>(() => AdNetworkSettings.Parse(json, "settings.json"));
        Assert.StartsWith("settings.json:", e.Message);
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void Loading_a_missing_file_names_it()
    {
        // The folder is missing as well as the file. Assert.Throws takes the exact type only, so
        // the file system's own exception must have been turned into InvalidDataException.
        var path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "ads.json");
        Assert.StartsWith(path + ":", Assert.Throws<InvalidDataException>(() => AdNetworkSettings.Load(path)).Message);
    }

    [Fact]
    public void The_network_refuses_settings_made_in_code_that_are_out_of_range()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<InvalidDataException>(() => host.Runtime.Ads.Settings = new AdNetworkSettings { FillRate = 2 });
        Assert.Contains("'fillRate'", e.Message);
        // The check comes before the assignment takes effect, so a refused value leaves the old
        // settings in force.
        Assert.Equal(AdNetworkSettings.Default, host.Runtime.Ads.Settings);
    }

    [Fact]
    public void The_default_configuration_asks_for_test_units_only()
    {
        var c = AdsConfig.Default;
        foreach (var id in new[] { c.BannerId, c.RectBannerId, c.InterstitialId, c.RewardedId, c.RewardedInterstitialId, c.AppOpenId,
                     c.TestBannerId, c.TestInterstitialId, c.TestRewardedInterstitialId, c.TestAppOpenId })
            Assert.StartsWith("test/", id);
        Assert.Equal(18, c.Keyword.Length);
        // Validated hands back the same instance when it finds nothing wrong, so it can be chained
        // onto a load.
        Assert.Same(c, c.Validated("defaults"));
    }

    [Fact]
    public void A_configuration_file_overrides_the_units_it_names()
    {
        var c = AdsConfig.Parse("""{"interstitialId": "house/0001", "testDeviceId": "ABCDEF0123456789ABCDEF0123456789"}""");
        // The rewarded unit is not in the text and keeps its test default.
        Assert.Equal(("house/0001", "ABCDEF0123456789ABCDEF0123456789", AdsConfig.TEST_REWARDED), (c.InterstitialId, c.TestDeviceId, c.RewardedId));
    }

    /// <summary>
    /// A device id is 32 upper-case hex digits: the right length in lower case fails, and so do six
    /// digits in upper case. A probe address fails without a scheme, and also with ftp.
    /// </summary>
    [Theory]
    [InlineData("""{"bannerId": " "}""", "'bannerId'")]
    [InlineData("""{"keyword": ""}""", "'keyword'")]
    [InlineData("""{"testDeviceId": "abcdef0123456789abcdef0123456789"}""", "'testDeviceId'")]
    [InlineData("""{"testDeviceId": "ABCDEF"}""", "'testDeviceId'")]
    [InlineData("""{"rewardedID": "x"}""", "rewardedID")]
    [InlineData("""{"probeAddress": "example.com"}""", "'probeAddress'")]
    [InlineData("""{"probeAddress": "ftp://example.com/"}""", "'probeAddress'")]
    public void A_bad_configuration_is_refused_naming_the_file_and_the_key(string json, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => AdsConfig.Parse(json, "ads-config.json"));
        Assert.StartsWith("ads-config.json:", e.Message);
        Assert.Contains(named, e.Message);
    }
}
