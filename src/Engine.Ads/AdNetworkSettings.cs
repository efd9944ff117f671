namespace Engine.Ads;

/// <summary>How the house-ad network misbehaves on purpose, so that the no-fill and error paths can be seen.</summary>
public enum AdFailureMode
{
    /// <summary>Loads fill at the fill rate; shows succeed.</summary>
    None,
    /// <summary>Every load answers that there is no ad.</summary>
    NoFill,
    /// <summary>Every load fails as if the ad server could not be reached.</summary>
    NetworkError,
    /// <summary>Loads fill at the fill rate, but every show of a full-screen ad fails.</summary>
    ShowFails,
}

/// <summary>How the consent component misbehaves on purpose.</summary>
public enum ConsentFailureMode
{
    None,
    /// <summary>Updating the consent information fails.</summary>
    UpdateFails,
    /// <summary>Loading the consent form fails (when one is required).</summary>
    FormFails,
}

/// <summary>
/// The behaviour of the house-ad network: how often it fills, how long a request takes, which failure it
/// plays, how long a full-screen card counts down. Read from an ads settings file or set by tests.
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>Share of loads that get an ad, 0..1.</summary>
    public double FillRate { get; init; } = 1.0;
    /// <summary>Seconds between a request and its answer, on the runtime's real-time clock.</summary>
    public double LatencySeconds { get; init; } = 0.3;
    public AdFailureMode FailureMode { get; init; } = AdFailureMode.None;
    /// <summary>Seconds a full-screen card counts down; a rewarded ad pays only once it reaches zero.</summary>
    public double CountdownSeconds { get; init; } = 5.0;
    /// <summary>Seed of the fill decisions, so a run with a fill rate between 0 and 1 can be repeated.</summary>
    public int Seed { get; init; }
    /// <summary>Whether the player has to be asked for consent (as in a region where the law asks for it).</summary>
    public bool ConsentRequired { get; init; } = true;
    public ConsentFailureMode ConsentFailure { get; init; } = ConsentFailureMode.None;
    /// <summary>
    /// Seconds after an interstitial was shown during which interstitial loads answer that none is ready, as a
    /// real network's frequency cap does; 0 lets every load fill.
    /// </summary>
    public double InterstitialCapSeconds { get; init; } = 60.0;

    public static AdNetworkSettings Default { get; } = new();

    /// <summary>The longest latency or countdown, in seconds: an hour is past any wait worth seeing, and far inside what the clock can count.</summary>
    public const double MAX_SECONDS = 3600;

    /// <summary>Reads and checks an ads settings file; errors name the file and the setting.</summary>
    public static AdNetworkSettings Load(string path) => AdsJson.Load<AdNetworkSettings>(path).Validated(path);

    public static AdNetworkSettings Parse(string json, string source = "ads settings") =>
        AdsJson.Parse<AdNetworkSettings>(json, source).Validated(source);

    /// <summary>Returns this when every value is usable; otherwise throws naming the setting and <paramref name="source"/>.</summary>
    public AdNetworkSettings Validated(string source)
    {
        if (!(FillRate >= 0 && FillRate <= 1))
            throw new InvalidDataException($"{source}: 'fillRate' must be between 0 and 1, not {FillRate}");
        if (!(LatencySeconds >= 0 && LatencySeconds <= MAX_SECONDS))
            throw new InvalidDataException($"{source}: 'latencySeconds' must be a number from 0 to {MAX_SECONDS}, not {LatencySeconds}");
        if (!(CountdownSeconds > 0 && CountdownSeconds <= MAX_SECONDS))
            throw new InvalidDataException($"{source}: 'countdownSeconds' must be a number above 0 and at most {MAX_SECONDS}, not {CountdownSeconds}");
        if (!(InterstitialCapSeconds >= 0 && InterstitialCapSeconds <= MAX_SECONDS))
            throw new InvalidDataException($"{source}: 'interstitialCapSeconds' must be a number from 0 to {MAX_SECONDS}, not {InterstitialCapSeconds}");
        if (!Enum.IsDefined(FailureMode))
            throw new InvalidDataException($"{source}: 'failureMode' {(int)FailureMode} is not a failure mode");
        if (!Enum.IsDefined(ConsentFailure))
            throw new InvalidDataException($"{source}: 'consentFailure' {(int)ConsentFailure} is not a consent failure mode");
        return this;
    }

    internal TimeSpan Latency => TimeSpan.FromSeconds(LatencySeconds);

    internal TimeSpan InterstitialCap => TimeSpan.FromSeconds(InterstitialCapSeconds);
}
