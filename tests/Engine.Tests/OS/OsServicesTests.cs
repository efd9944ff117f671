/*
 * Checks the runtime's OS services: opening addresses, web requests and reachability. Launcher,
 * Http and ReachabilityQuery can be replaced, so the tests put in a recording or failing launcher,
 * a slow HTTP handler or a fixed answer, and no program is started. Openers and web requests
 * report through a callback on the main thread in a later frame, so a test must step the host
 * before it can hear one. Refusals and failures are read from the log or from the WebResult.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Headless;
using Engine.OS;

namespace Engine.Tests.OS;

public class OsServicesTests
{
    /// <summary>
    /// Keeps each start request and runs no process. The task it returns is already complete, so
    /// any delay before a callback comes from the service and not from the launcher.
    /// </summary>
    sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<ProcessStartInfo> Started = new();
        /// <summary>How the opener ends: an exit code, or null for one still running.</summary>
        public int? Exit = 0;

        public Task<int?> Launch(ProcessStartInfo start)
        {
            Started.Add(start);
            return Task.FromResult(Exit);
        }
    }

    /// <summary>
    /// Sets the platform before any address is opened, because the kind decides which opener is
    /// used. The caller owns the host and has to dispose it.
    /// </summary>
    static (HeadlessHost, RecordingLauncher) Setup(PlatformKind kind = PlatformKind.Linux)
    {
        var host = new HeadlessHost();
        host.Runtime.Platform.Kind = kind;
        var launcher = new RecordingLauncher();
        host.Runtime.OS.Launcher = launcher;
        return (host, launcher);
    }

    [Theory]
    [InlineData(PlatformKind.Linux, 0, true)]
    [InlineData(PlatformKind.Linux, 3, false)]       // xdg-open found nothing to open the address with
    [InlineData(PlatformKind.Linux, null, true)]     // still running a while later: it stays with what it opened
    [InlineData(PlatformKind.Windows, 1, true)]      // explorer's exit code says nothing
    public void Whether_the_opener_opened_the_address_is_told_on_the_main_thread_in_a_later_frame(PlatformKind kind, int? exit, bool opened)
    {
        var (host, launcher) = Setup(kind);
        using var _ = host;
        launcher.Exit = exit;
        var heard = new List<(bool Opened, int Thread)>();

        // True says only that the opener was started. Whether it worked comes through the
        // callback, so exit code 3 on Linux still returns true here and then reports false.
        Assert.True(host.Runtime.OS.OpenAddress("https://example.com/", o => heard.Add((o, Environment.CurrentManagedThreadId))));
        // Nothing may be heard yet, although the launcher has already answered: the callback must
        // not run inside the call to OpenAddress.
        Assert.Empty(heard);
        Assert.True(host.RunUntil(() => heard.Count > 0, 60));

        Assert.Equal([(opened, Environment.CurrentManagedThreadId)], heard);
        // A failed opening logs one warning and a successful one logs none: Linux with exit code 3
        // gives one, Windows with exit code 1 gives none.
        Assert.Equal(opened ? 0 : 1, host.Log.At(LogLevel.Warning).Count(w => w.StartsWith("Could not open the address 'https://example.com/'", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(PlatformKind.Linux, "xdg-open")]
    [InlineData(PlatformKind.MacOS, "open")]
    [InlineData(PlatformKind.Windows, "explorer.exe")]
    public void An_http_address_goes_to_the_system_opener_as_one_argument_without_a_shell(PlatformKind kind, string opener)
    {
        var (host, launcher) = Setup(kind);
        using var _ = host;
        // The query and fragment hold '?', '&' and '#', which a shell could interpret, so the
        // address has to arrive whole and unchanged.
        Assert.True(host.Runtime.OS.OpenAddress("https://store.example.com/apps/details?id=com.tollipan&hl=en#top"));
        var start = Assert.Single(launcher.Started);
        Assert.Equal(opener, start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(["https://store.example.com/apps/details?id=com.tollipan&hl=en#top"], start.ArgumentList);
        // ProcessStartInfo takes either ArgumentList or Arguments, not both, so the string form
        // must stay empty.
        Assert.Equal("", start.Arguments);
    }

    /// <summary>
    /// Each case pairs an address with the reason that must end the warning. A rooted path such as
    /// /usr/bin/xterm is refused for its scheme, while example.com/page and http:example.com count
    /// as not absolute. The last address looks ordinary, but one letter of its host is not ASCII.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "only http and https addresses are opened")]
    [InlineData("FILE:///home/ann/.ssh/id_rsa", "only http and https addresses are opened")]
    [InlineData("javascript:alert(1)", "only http and https addresses are opened")]
    [InlineData("ftp://example.com/x", "only http and https addresses are opened")]
    [InlineData("/usr/bin/xterm", "only http and https addresses are opened")]
    [InlineData("example.com/page", "it is not an absolute address")]
    [InlineData("http:example.com", "it is not an absolute address")]
    [InlineData("", "it is empty")]
    [InlineData("https://example.com/$(reboot)", "it contains the character '$'")]
    [InlineData("https://example.com/`id`", "it contains the character '`'")]
    [InlineData("https://example.com/a b", "it contains a control or space character")]
    [InlineData("https://example.com/a;b", "it contains the character ';'")]
    [InlineData("https://example.com/a|sh", "it contains the character '|'")]
    [InlineData("https://example.com/\"quoted\"", "it contains the character '\"'")]
    [InlineData("https://example.com/it's", "it contains the character '''")]
    [InlineData("https://example.com/a>out", "it contains the character '>'")]
    [InlineData("https://example.com/a\\b", "it contains the character '\\'")]
    [InlineData("https://example.com/\nsecond line", "it contains a control or space character")]
    [InlineData("https://example.com/\u0000", "it contains a control or space character")]
    [InlineData("https://bank.example.com@evil.example.net/", "it carries a user name before the host")]
    [InlineData("https://exаmple.com/", "it contains a character outside plain ASCII (percent-encode it)")]
    public void Anything_else_is_refused_with_a_warning_and_nothing_is_launched(string address, string reason)
    {
        var (host, launcher) = Setup();
        using var _ = host;
        Assert.False(host.Runtime.OS.OpenAddress(address));
        Assert.Empty(launcher.Started);
        var warning = Assert.Single(host.Log.At(LogLevel.Warning));
        Assert.EndsWith(": " + reason, warning);
        // Some of the refused addresses contain a line break or a NUL themselves. Neither may
        // reach the log as it is, so that one refusal stays one line.
        Assert.DoesNotContain('\n', warning);
        Assert.DoesNotContain('\0', warning);
    }

    [Fact]
    public void A_missing_opener_is_a_warning_not_a_crash()
    {
        var (host, _) = Setup();
        using var __ = host;
        // Replaces the launcher from Setup, and must be in place before the address is opened.
        host.Runtime.OS.Launcher = new FailingLauncher();
        Assert.False(host.Runtime.OS.OpenAddress("https://example.com/"));
        Assert.Contains("Could not open the address 'https://example.com/' with xdg-open: no such program", host.Log.At(LogLevel.Warning));
    }

    sealed class FailingLauncher : IProcessLauncher
    {
        /// <summary>
        /// Throws before there is a task, so the exception surfaces in the call to Launch itself,
        /// and OpenAddress has to turn it into false and a warning.
        /// </summary>
        public Task<int?> Launch(ProcessStartInfo start) => throw new System.ComponentModel.Win32Exception("no such program");
    }

    /// <summary>
    /// Takes the place of the network beneath HttpClient: it waits for the given delay and then
    /// answers 200 with a short text.
    /// </summary>
    sealed class SlowHandler(TimeSpan delay) : HttpMessageHandler
    {
        public int RequestThread;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            // Noted before the await, because the code after it may continue on another thread.
            RequestThread = Environment.CurrentManagedThreadId;
            // Passing the token on lets a cancelled request end its wait at once instead of
            // sitting out the whole delay.
            await Task.Delay(delay, cancel);
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("pong") };
        }
    }

    /// <summary>Headless frames take no real time, so wait on the clock while stepping.</summary>
    static bool StepUntil(HeadlessHost host, Func<bool> done, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < deadline)
        {
            // The step lets the host deliver a result that is ready, and the short sleep gives the
            // request real time to get there.
            host.Step();
            Thread.Sleep(5);
        }
        // Asked once more after the loop, so a result that came with the last step before the
        // deadline still counts.
        return done();
    }

    [Fact]
    public void A_web_request_runs_off_the_main_thread_and_its_result_arrives_on_it()
    {
        using var host = new HeadlessHost();
        var handler = new SlowHandler(TimeSpan.FromMilliseconds(50));
        host.Runtime.OS.Http = new HttpClient(handler);
        var mainThread = Environment.CurrentManagedThreadId;
        WebResult? result = null;
        var callbackThread = 0;
        long callbackFrame = 0;

        host.Runtime.OS.WebRequest("https://probe.example.com/", 5f, r => { result = r; callbackThread = Environment.CurrentManagedThreadId; callbackFrame = host.Frame; });
        Assert.Null(result);
        Assert.True(StepUntil(host, () => result is not null), "no result within 10 s");

        Assert.True(result!.Success);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal("pong", result.Text);
        Assert.Equal(mainThread, callbackThread);
        // Frame 0 is the value the variable starts with, so 1 or more shows that a frame had been
        // stepped when the callback ran.
        Assert.True(callbackFrame >= 1);
        Assert.NotEqual(mainThread, handler.RequestThread);
    }

    [Fact]
    public void A_slow_request_times_out_and_an_unreachable_server_fails()
    {
        using var host = new HeadlessHost();
        host.Runtime.OS.Http = new HttpClient(new SlowHandler(TimeSpan.FromSeconds(30)));
        WebResult? slow = null;
        // The handler would take 30 s and the limit is 0.1 s, so only the time limit can end this
        // request within the 10 s that StepUntil waits.
        host.Runtime.OS.WebRequest("https://probe.example.com/", 0.1f, r => slow = r);
        Assert.True(StepUntil(host, () => slow is not null));
        Assert.False(slow!.Success);
        Assert.Equal("timed out after 0.1 s", slow.Error);

        // A loopback port nobody listens on: refused at once, no internet needed.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 asks the system for any free port. Its number is read while the listener is open,
        // and stopping the listener then leaves nobody on it.
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // A plain HttpClient replaces the one with the slow handler, so that a connection is
        // really tried.
        host.Runtime.OS.Http = new HttpClient();
        WebResult? refused = null;
        host.Runtime.OS.WebRequest($"http://127.0.0.1:{port}/", 5f, r => refused = r);
        Assert.True(StepUntil(host, () => refused is not null));
        Assert.False(refused!.Success);
        Assert.NotNull(refused.Error);
    }

    [Fact]
    public void A_web_request_for_a_non_web_address_fails_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        WebResult? result = null;
        host.Runtime.OS.WebRequest("file:///etc/passwd", 5f, r => result = r);
        // Even a request refused for its scheme answers through a frame: null straight after the
        // call, a result after one step.
        Assert.Null(result);
        host.Step();
        Assert.False(result!.Success);
        Assert.Single(host.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void Reachability_reports_what_the_query_answers()
    {
        using var host = new HeadlessHost();
        // The first reading uses the query the runtime came with, whose answer depends on the
        // machine, so only a defined value is asked for.
        var value = host.Runtime.OS.Reachability;
        Assert.True(Enum.IsDefined(value));
        host.Runtime.OS.ReachabilityQuery = () => NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, host.Runtime.OS.Reachability);
    }
}
