using System.Globalization;
namespace Engine.Ads;

/// <summary>One ad request: the targeting keywords it carries.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
}

public enum ChildDirectedTreatment { Unspecified, ChildDirected, NotChildDirected }

/// <summary>Request settings applied to every later request; set once, before initialising.</summary>
public sealed class RequestConfiguration
{
    /// <summary>The marker that stands for any simulator or emulator in the test-device list.</summary>
    public const string SIMULATOR_DEVICE_ID = "SIMULATOR";

    public List<string> TestDeviceIds { get; init; } = new();
    public ChildDirectedTreatment ChildDirectedTreatment { get; init; } = ChildDirectedTreatment.Unspecified;
}

/// <summary>What initialising the network reports.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(string description) => Description = description;

    public string Description { get; }

    public override string ToString() => Description;
}

public enum AdErrorCode
{
    NoFill, NetworkError, InvalidRequest, AlreadyShown, Destroyed, AnotherAdShowing, ShowFailed, NotInitialized,
    /// <summary>The network holds interstitials back for a while after showing one: none is ready yet.</summary>
    FrequencyCapped,
}

/// <summary>Why a load or a show failed.</summary>
public sealed class AdError
{
    internal AdError(AdErrorCode code, string message)
    {
        Code = code;
        Message = message;
    }

    public AdErrorCode Code { get; }
    public string Message { get; }

    public override string ToString() => Message;

    internal static AdError NoFill() => new(AdErrorCode.NoFill, "No fill: the network has no ad for this request");
    internal static AdError FrequencyCapped(double capSeconds, double sinceShown) => new(AdErrorCode.FrequencyCapped,
        string.Create(CultureInfo.InvariantCulture,
            $"None ready: the network shows one interstitial every {capSeconds:0.#} s, and the last was shown {sinceShown:0.0} s ago"));

    /// <summary>
    /// Whether the network answered that it has no ad to give for now (no fill, or its cap on interstitials): a
    /// normal answer a game asks again after, not a fault.
    /// </summary>
    public bool IsNoAdForNow => Code is AdErrorCode.NoFill or AdErrorCode.FrequencyCapped;

    internal static AdError NetworkError() => new(AdErrorCode.NetworkError, "Network error: the ad server could not be reached");
}

/// <summary>What an impression earned: <see cref="Value"/> in millionths of the currency unit.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>What a rewarded ad pays when it is watched to the end.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>Where an ad came from, for the logs.</summary>
public sealed class ResponseInfo
{
    internal ResponseInfo(string responseId, string adUnitId, string format, IReadOnlyList<string> keywords)
    {
        ResponseId = responseId;
        AdUnitId = adUnitId;
        Format = format;
        Keywords = keywords;
    }

    public string ResponseId { get; }
    public string AdUnitId { get; }
    public string Format { get; }
    public IReadOnlyList<string> Keywords { get; }

    public override string ToString() =>
        $"{{ responseId: {ResponseId}, adUnit: {AdUnitId}, format: {Format}, source: house, keywords: [{string.Join(", ", Keywords)}] }}";
}

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>The size of a banner in virtual-screen pixels, or an adaptive size resolved against the screen.</summary>
public readonly record struct AdSize
{
    /// <summary>Width marker: as wide as the screen.</summary>
    public const int FULL_WIDTH = -1;

    AdSize(int width, int height, bool anchoredAdaptive)
    {
        Width = width;
        Height = height;
        IsAnchoredAdaptive = anchoredAdaptive;
    }

    public AdSize(int width, int height) : this(width, height, false)
    {
        if (width <= 0 && width != FULL_WIDTH) throw new ArgumentOutOfRangeException(nameof(width), width, "A banner width must be above 0 or FULL_WIDTH");
        if (height <= 0) throw new ArgumentOutOfRangeException(nameof(height), height, "A banner height must be above 0");
    }

    public int Width { get; }
    /// <summary>0 for an anchored adaptive size, whose height follows from its width and the orientation.</summary>
    public int Height { get; }
    public bool IsAnchoredAdaptive { get; }

    public static AdSize Banner => new(320, 50);
    public static AdSize MediumRectangle => new(300, 250);

    /// <summary>The anchored adaptive size for the current screen orientation at <paramref name="width"/> (or FULL_WIDTH).</summary>
    public static AdSize CurrentOrientationAnchoredAdaptive(int width)
    {
        if (width <= 0 && width != FULL_WIDTH) throw new ArgumentOutOfRangeException(nameof(width), width, "A banner width must be above 0 or FULL_WIDTH");
        return new AdSize(width, 0, true);
    }

    /// <summary>Pixel size on a screen of the given size.</summary>
    public (int Width, int Height) Resolve(int screenWidth, int screenHeight)
    {
        var w = Width == FULL_WIDTH ? screenWidth : Math.Min(Width, screenWidth);
        if (!IsAnchoredAdaptive) return (w, Height);
        // Adaptive strips keep a banner's proportions but stay a thin band: a little over a seventh of the
        // width in portrait, at most a fifth of the screen height in landscape.
        var portrait = screenHeight >= screenWidth;
        var h = (int)MathF.Round(w * 0.15f);
        h = portrait ? Math.Clamp(h, 50, 150) : Math.Clamp(h, 32, Math.Max(32, screenHeight / 5));
        return (w, h);
    }
}
