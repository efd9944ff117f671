using Engine;
using Engine.Ads;

namespace Tollipan.Desktop;

/// <summary>Sets the house-ad network up from the command line: its settings, the ads configuration, the consent file.</summary>
public static class DesktopAds
{
    /// <summary>
    /// Applies the options to <paramref name="runtime"/>'s network and keeps the consent answer beside the
    /// preferences file (open the preferences first; without a file the answer stays in memory). Returns what
    /// was wrong, or null.
    /// </summary>
    public static string? Configure(Runtime runtime, DesktopOptions options)
    {
        var ads = runtime.Ads;
        try
        {
            var settings = options.AdsSettingsPath is null ? ads.Settings : AdNetworkSettings.Load(options.AdsSettingsPath);
            if (options.AdsFill is double fill) settings = settings with { FillRate = fill };
            ads.Settings = settings;
            if (options.AdsConfigPath is not null) ads.Config = AdsConfig.Load(options.AdsConfigPath);
            ads.Consent.UseFile(ConsentPathBeside(runtime.Preferences.FilePath));
            return null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }

    static string? ConsentPathBeside(string? preferencesFile) =>
        preferencesFile is null ? null : Path.Combine(Path.GetDirectoryName(preferencesFile)!, ConsentInformation.FileName);
}
