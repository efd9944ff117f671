/*
 * Checks the advertising options from the command line to the running game. DesktopOptions.Parse
 * turns arguments into options or an error, DesktopAds.Read loads the files those options name,
 * and ApplyTo hands the result to a runtime. The tests call these directly, with a HeadlessHost
 * where a runtime is needed, and keep their files in a temporary folder per test case.
 */
using Engine;
using Engine.Ads;
using Engine.Headless;
using Tollipan.Desktop;

namespace Desktop.Tests;

public sealed class DesktopAdsTests : IDisposable
{
    /// <summary>
    /// Only names the folder, with a random part so that runs do not collide; the constructor
    /// creates it.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "tollipan-desktop-ads-" + Guid.NewGuid().ToString("N"));

    public DesktopAdsTests() => Directory.CreateDirectory(m_Dir);

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void The_ads_options_are_read_in_both_spellings()
    {
        var o = DesktopOptions.Parse(["--ads-fill", "0.25", "--ads-settings=net.json", "--ads-config", "units.json"], out var error);
        Assert.Null(error);
        // Compares whole option objects, so an option that was not given must also have kept its
        // default.
        Assert.Equal(new DesktopOptions { AdsFill = 0.25, AdsSettingsPath = "net.json", AdsConfigPath = "units.json" }, o);
        // Zero is a valid share and must come through as a value, since it can override a settings
        // file.
        Assert.Equal(0, DesktopOptions.Parse(["--ads-fill=0"], out _)!.AdsFill);
    }

    /// <summary>
    /// A leading minus does not make -0.5 an option: it is read as the value and refused for its
    /// range. In the fifth case --ads-fill is not taken as the path that --ads-settings lacks.
    /// </summary>
    [Theory]
    [InlineData("--ads-fill 1.5", "--ads-fill needs a share between 0 and 1, not '1.5'")]
    [InlineData("--ads-fill -0.5", "--ads-fill needs a share between 0 and 1, not '-0.5'")]
    [InlineData("--ads-fill NaN", "--ads-fill needs a share between 0 and 1, not 'NaN'")]
    [InlineData("--ads-fill", "--ads-fill needs a share between 0 and 1")]
    [InlineData("--ads-settings --ads-fill 1", "--ads-settings needs a file path")]
    [InlineData("--ads-config", "--ads-config needs a file path")]
    public void A_malformed_ads_option_is_refused_naming_what_was_wrong(string args, string expected)
    {
        Assert.Null(DesktopOptions.Parse(args.Split(' '), out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void The_files_are_applied_the_fill_option_wins_and_consent_is_kept_beside_the_preferences()
    {
        var settings = Path.Combine(m_Dir, "net.json");
        File.WriteAllText(settings, """{"fillRate": 0.5, "latencySeconds": 1.5}""");
        var config = Path.Combine(m_Dir, "units.json");
        File.WriteAllText(config, """{"interstitialId": "house/interstitial"}""");
        var options = new DesktopOptions { AdsFill = 0, AdsSettingsPath = settings, AdsConfigPath = config };
        using var host = new HeadlessHost();
        // Opened before ApplyTo, because the consent path expected below lies in the folder of
        // this preferences file.
        host.Runtime.Preferences.Open(Path.Combine(m_Dir, "save", "prefs.json"));

        var ads = DesktopAds.Read(options, out var error);
        Assert.Null(error);
        ads!.ApplyTo(host.Runtime);

        // The option's 0 replaces the file's fillRate of 0.5, while latencySeconds, which no
        // option sets here, keeps the file's 1.5.
        Assert.Equal((0.0, 1.5), (host.Runtime.Ads.Settings.FillRate, host.Runtime.Ads.Settings.LatencySeconds));
        Assert.Equal("house/interstitial", host.Runtime.Ads.Config.InterstitialId);
        Assert.Equal(Path.Combine(m_Dir, "save", ConsentInformation.FileName), host.Runtime.Ads.Consent.StorePath);
    }

    /// <summary>
    /// Setting names are case-sensitive: fillrate is refused although fillRate exists. The other
    /// two cases use known names with unacceptable values.
    /// </summary>
    [Theory]
    [InlineData("net.json", """{"fillrate": 0.5}""", "fillrate")]
    [InlineData("net.json", """{"fillRate": 3}""", "'fillRate'")]
    [InlineData("units.json", """{"keyword": ""}""", "'keyword'")]
    public void A_bad_ads_file_is_reported_naming_the_file_and_the_setting(string file, string json, string named)
    {
        var path = Path.Combine(m_Dir, file);
        File.WriteAllText(path, json);
        // The file name in the case decides which option carries the path, and so which kind of
        // file it is read as.
        var options = file == "net.json" ? new DesktopOptions { AdsSettingsPath = path } : new DesktopOptions { AdsConfigPath = path };
        Assert.Null(DesktopAds.Read(options, out var error));
        Assert.NotNull(error);
        Assert.StartsWith(path + ":", error);
        Assert.Contains(named, error);
    }
}
