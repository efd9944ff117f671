using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine.OS;

public enum NetworkReachability { NotReachable, ViaCarrier, ViaLocalArea }

/// <summary>The outcome of a web request: success means an answer with a 2xx status.</summary>
public sealed record WebResult(bool Success, int StatusCode, string? Text, string? Error);

/// <summary>Starts a process; tests replace it so that nothing is really launched.</summary>
public interface IProcessLauncher
{
    /// <summary>
    /// Starts the process (throwing when it cannot be started). The task ends with its exit code, or with null
    /// when it is still running after a few seconds: an opener that stays with what it opened.
    /// </summary>
    Task<int?> Launch(ProcessStartInfo start);
}

/// <summary>Calls into the operating system: opening addresses, web requests, reachability.</summary>
public sealed class OsServices
{
    /// <summary>Longest address accepted; real links are far shorter.</summary>
    const int MAX_ADDRESS_LENGTH = 2048;
    /// <summary>Largest answer body kept in memory.</summary>
    const int MAX_RESPONSE_BYTES = 1 << 20;

    // Characters refused in an address to open. No shell ever sees it, but the openers hand it on to other
    // programs (xdg-open is itself a script), so nothing with a meaning to a shell or a command line gets
    // through: the characters a URL may never hold unescaped, plus $ ; ' which real links do not need.
    const string REFUSED_CHARACTERS = " \"<>\\^`{|}$;'";

    static readonly Lazy<HttpClient> s_Http = new(() => new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MAX_RESPONSE_BYTES,
    });

    readonly Runtime m_Runtime;

    internal OsServices(Runtime runtime) => m_Runtime = runtime;

    /// <summary>Starts the system opener; replace it in tests.</summary>
    public IProcessLauncher Launcher { get; set; } = new SystemLauncher();

    HttpClient? m_Http;

    /// <summary>
    /// The client web requests use, made at the first request rather than at start-up (it costs milliseconds
    /// before the first frame); tests may hand in one with their own handler.
    /// </summary>
    public HttpClient Http
    {
        get => m_Http ??= s_Http.Value;
        set => m_Http = value;
    }

    /// <summary>The reachability query; tests may replace it.</summary>
    public Func<NetworkReachability> ReachabilityQuery { get; set; } = QueryInterfaces;

    /// <summary>Whether the internet may be reachable, and how. The desktop reports any working network interface other than loopback as a local network.</summary>
    public NetworkReachability Reachability => ReachabilityQuery();

    /// <summary>
    /// Opens an http or https address with the system's opener (xdg-open, open, explorer), passing it as
    /// one argument, never through a shell. Anything else is refused with a warning. True when handed over.
    /// <paramref name="opened"/>, when given, hears on the main thread, in a later frame, whether the address
    /// was opened: false when it was refused, the opener could not start, or it ended reporting a failure (no
    /// browser to open it with). Explorer's exit code says nothing, so on Windows a started opener counts.
    /// </summary>
    public bool OpenAddress(string? address, Action<bool>? opened = null)
    {
        var mainThread = m_Runtime.MainThread;
        void Tell(bool result)
        {
            if (opened is not null) mainThread.Post(() => opened(result));
        }

        var problem = CheckAddress(address, out var uri);
        if (problem is not null)
        {
            Log.Warning($"Refused to open the address '{Printable(address)}': {problem}");
            Tell(false);
            return false;
        }
        var kind = m_Runtime.Platform.Kind;
        var opener = OpenerFor(kind);
        if (opener is null)
        {
            Log.Warning($"Cannot open addresses on {kind}");
            Tell(false);
            return false;
        }
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(uri!.AbsoluteUri);
        Task<int?> exit;
        try { exit = Launcher.Launch(start); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open the address '{uri.AbsoluteUri}' with {opener}: {e.Message}");
            Tell(false);
            return false;
        }
        var shown = uri.AbsoluteUri;
        // Run where the exit becomes known (at once for an opener that has already ended): it only hands over.
        exit.ContinueWith(t =>
        {
            var code = t.IsCompletedSuccessfully ? t.Result : -1;
            var ok = code is null or 0 || (kind == PlatformKind.Windows && t.IsCompletedSuccessfully);
            mainThread.Post(() =>
            {
                if (!ok) Log.Warning($"Could not open the address '{shown}': {opener} ended with {(t.IsFaulted ? t.Exception!.GetBaseException().Message : $"exit code {code}")}");
                opened?.Invoke(ok);
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return true;
    }

    /// <summary>Why an address may not be opened, or null when it may.</summary>
    public static string? CheckAddress(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(address)) return "it is empty";
        if (address.Length > MAX_ADDRESS_LENGTH) return $"it is longer than {MAX_ADDRESS_LENGTH} characters";
        foreach (var c in address)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return "it contains a control or space character";
            if (REFUSED_CHARACTERS.Contains(c)) return $"it contains the character '{c}'";
            if (c > 0x7E) return "it contains a character outside plain ASCII (percent-encode it)";
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return "it is not an absolute address";
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return "only http and https addresses are opened";
        if (!address.StartsWith(parsed.Scheme + "://", StringComparison.OrdinalIgnoreCase)) return "it is not an absolute address";
        if (string.IsNullOrEmpty(parsed.Host)) return "it names no host";
        if (!string.IsNullOrEmpty(parsed.UserInfo)) return "it carries a user name before the host";
        uri = parsed;
        return null;
    }

    /// <summary>
    /// Fetches <paramref name="address"/> (http or https) off the main thread; <paramref name="callback"/> gets the result on
    /// the main thread of the runtime that made the call, at the start of a later frame. A request that takes longer than
    /// <paramref name="timeoutSeconds"/> fails.
    /// </summary>
    public void WebRequest(string address, float timeoutSeconds, Action<WebResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(timeoutSeconds > 0f) || float.IsInfinity(timeoutSeconds))
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), timeoutSeconds, "The web request timeout must be a positive number of seconds");
        var mainThread = m_Runtime.MainThread;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused the web request for '{Printable(address)}': only absolute http and https addresses are fetched");
            mainThread.Post(() => callback(new WebResult(false, 0, null, "not an http or https address")));
            return;
        }
        var http = Http;
        var timeout = TimeSpan.FromSeconds(timeoutSeconds);
        _ = Task.Run(async () =>
        {
            var result = await Fetch(http, uri, timeout).ConfigureAwait(false);
            mainThread.Post(() => callback(result));
        });
    }

    static async Task<WebResult> Fetch(HttpClient http, Uri uri, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await http.GetAsync(uri, cancel.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            return response.IsSuccessStatusCode
                ? new WebResult(true, status, text, null)
                : new WebResult(false, status, text, $"HTTP {status} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new WebResult(false, 0, null, $"timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            return new WebResult(false, 0, null, e.Message);
        }
    }

    static string? OpenerFor(PlatformKind kind) => kind switch
    {
        PlatformKind.Linux => "xdg-open",
        PlatformKind.MacOS => "open",
        PlatformKind.Windows => "explorer.exe",
        _ => null,
    };

    static NetworkReachability QueryInterfaces()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkReachability.ViaLocalArea;
        }
        catch (NetworkInformationException e)
        {
            Log.Warning($"Could not list the network interfaces: {e.Message}");
        }
        return NetworkReachability.NotReachable;
    }

    /// <summary>The address as it can safely go in a log line.</summary>
    static string Printable(string? address)
    {
        if (address is null) return "(none)";
        var shown = address.Length > 200 ? address[..200] + "…" : address;
        return string.Create(shown.Length, shown, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }

    sealed class SystemLauncher : IProcessLauncher
    {
        static readonly TimeSpan PATIENCE = TimeSpan.FromSeconds(5);

        public Task<int?> Launch(ProcessStartInfo start)
        {
            var process = Process.Start(start) ?? throw new InvalidOperationException("the process did not start");
            return ExitOf(process);
        }

        static async Task<int?> ExitOf(Process process)
        {
            using (process)
            {
                using var patience = new CancellationTokenSource(PATIENCE);
                try { await process.WaitForExitAsync(patience.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return null; }
                return process.ExitCode;
            }
        }
    }
}
