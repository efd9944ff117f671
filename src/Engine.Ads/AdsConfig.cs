using System.Text.RegularExpressions;

namespace Engine.Ads;

/// <summary>
/// The ad-unit identifiers, the test units, the test device and the targeting keyword the game asks with.
/// These come with the build (an ads configuration file); the defaults are the network's test units, so a
/// build without a configuration never asks for production ads.
/// </summary>
public sealed partial record AdsConfig
{
    public const string TEST_BANNER = "test/banner";
    public const string TEST_MEDIUM_RECTANGLE = "test/medium-rectangle";
    public const string TEST_INTERSTITIAL = "test/interstitial";
    public const string TEST_REWARDED = "test/rewarded";
    public const string TEST_REWARDED_INTERSTITIAL = "test/rewarded-interstitial";
    public const string TEST_APP_OPEN = "test/app-open";

    public string BannerId { get; init; } = TEST_BANNER;
    public string RectBannerId { get; init; } = TEST_MEDIUM_RECTANGLE;
    public string InterstitialId { get; init; } = TEST_INTERSTITIAL;
    public string RewardedId { get; init; } = TEST_REWARDED;
    public string RewardedInterstitialId { get; init; } = TEST_REWARDED_INTERSTITIAL;
    public string AppOpenId { get; init; } = TEST_APP_OPEN;

    public string TestBannerId { get; init; } = TEST_BANNER;
    public string TestInterstitialId { get; init; } = TEST_INTERSTITIAL;
    public string TestRewardedInterstitialId { get; init; } = TEST_REWARDED_INTERSTITIAL;
    public string TestAppOpenId { get; init; } = TEST_APP_OPEN;

    /// <summary>One physical test device: 32 upper-case hexadecimal digits.</summary>
    public string TestDeviceId { get; init; } = "5E1F0C2A9B7D4E3F8A6C1B0D2E4F6A8C";
    /// <summary>The targeting keyword every standard request carries.</summary>
    public string Keyword { get; init; } = "casual-puzzle-game";
    /// <summary>The public page the game's internet probe fetches: any stable http or https page.</summary>
    public string ProbeAddress { get; init; } = "https://example.com/";

    public static AdsConfig Default { get; } = new();

    public static AdsConfig Load(string path) => AdsJson.Load<AdsConfig>(path).Validated(path);

    public static AdsConfig Parse(string json, string source = "ads configuration") =>
        AdsJson.Parse<AdsConfig>(json, source).Validated(source);

    public AdsConfig Validated(string source)
    {
        RequireText(BannerId, "bannerId", source);
        RequireText(RectBannerId, "rectBannerId", source);
        RequireText(InterstitialId, "interstitialId", source);
        RequireText(RewardedId, "rewardedId", source);
        RequireText(RewardedInterstitialId, "rewardedInterstitialId", source);
        RequireText(AppOpenId, "appOpenId", source);
        RequireText(TestBannerId, "testBannerId", source);
        RequireText(TestInterstitialId, "testInterstitialId", source);
        RequireText(TestRewardedInterstitialId, "testRewardedInterstitialId", source);
        RequireText(TestAppOpenId, "testAppOpenId", source);
        RequireText(Keyword, "keyword", source);
        if (!Uri.TryCreate(ProbeAddress, UriKind.Absolute, out var probe) || (probe.Scheme != Uri.UriSchemeHttp && probe.Scheme != Uri.UriSchemeHttps))
            throw new InvalidDataException($"{source}: 'probeAddress' must be an absolute http or https address, not '{ProbeAddress}'");
        if (TestDeviceId is null || !DeviceIdPattern().IsMatch(TestDeviceId))
            throw new InvalidDataException($"{source}: 'testDeviceId' must be 32 upper-case hexadecimal digits, not '{TestDeviceId}'");
        return this;
    }

    static void RequireText(string? value, string key, string source)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new InvalidDataException($"{source}: '{key}' must not be empty");
    }

    [GeneratedRegex("^[0-9A-F]{32}$")]
    private static partial Regex DeviceIdPattern();
}
