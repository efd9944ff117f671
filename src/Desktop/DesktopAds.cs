using Engine;
using Engine.Ads;

namespace Tollipan.Desktop;

/// <summary>
/// The house-ad network as the command line sets it up: its settings (with the fill option over them) and the ads
/// configuration, read before a window opens so that a bad file ends the run at once, then applied to the runtime
/// with the consent answer kept beside the preferences.
/// </summary>
public sealed class DesktopAds
{
    readonly AdNetworkSettings? m_Settings;
    readonly double? m_Fill;
    readonly AdsConfig? m_Config;

    DesktopAds(AdNetworkSettings? settings, double? fill, AdsConfig? config) => (m_Settings, m_Fill, m_Config) = (settings, fill, config);

    /// <summary>Reads and checks the files the options name; null, with <paramref name="error"/> naming the file and the setting, when one will not do.</summary>
    public static DesktopAds? Read(DesktopOptions options, out string? error)
    {
        try
        {
            var settings = options.AdsSettingsPath is null ? null : AdNetworkSettings.Load(options.AdsSettingsPath);
            var config = options.AdsConfigPath is null ? null : AdsConfig.Load(options.AdsConfigPath);
            error = null;
            return new DesktopAds(settings, options.AdsFill, config);
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Applies the settings to <paramref name="runtime"/>'s network; open the preferences first (without a file the consent answer stays in memory).</summary>
    public void ApplyTo(Runtime runtime)
    {
        var ads = runtime.Ads;
        var settings = m_Settings ?? ads.Settings;
        ads.Settings = m_Fill is double fill ? settings with { FillRate = fill } : settings;
        if (m_Config is not null) ads.Config = m_Config;
        // Only the run that holds the store's folder writes the answer; another copy on it only reads it.
        ads.Consent.UseFile(ConsentPathBeside(runtime.Preferences.FilePath), writable: runtime.Preferences.HoldsFolder);
    }

    static string? ConsentPathBeside(string? preferencesFile) =>
        preferencesFile is null ? null : Path.Combine(Path.GetDirectoryName(preferencesFile)!, ConsentInformation.FileName);
}
