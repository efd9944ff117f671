/*
 * Takes the consent flow through its order: choose the file, update, show the form if one is
 * needed, then keep the answer for the next run. OpenHost ties a new host to the test's own file,
 * so opening a second host stands for starting the game again. Outcome records the callbacks with
 * their threads, and frames are stepped until they arrive. Saving and deleting go through the
 * runtime's FileWriter, so a test flushes it before looking at the disk.
 */
using Engine.Ads;
using Engine.Headless;

namespace Engine.Tests.Ads;

public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not share a folder. The folder is
    /// not created here, which is why Dispose first asks whether it exists.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "tollipan-consent-" + Guid.NewGuid().ToString("N"));
    string ConsentFile => Path.Combine(m_Dir, "consent.json");

    public void Dispose()
    {
        if (Directory.Exists(m_Dir)) Directory.Delete(m_Dir, recursive: true);
    }

    /// <summary>One consent call's answer, with the thread it came on.</summary>
    sealed class Outcome
    {
        /// <summary>
        /// Guards the list, since a callback may come on a worker while the test's thread polls
        /// Calls.
        /// </summary>
        readonly object m_Gate = new();
        readonly List<(ConsentError? Error, int Thread)> m_Calls = new();
        public void Set(ConsentError? e) { lock (m_Gate) m_Calls.Add((e, Environment.CurrentManagedThreadId)); }
        public int Calls { get { lock (m_Gate) return m_Calls.Count; } }
        /// <summary>
        /// Reads the latest call and throws if there was none, so Calls has to be checked or
        /// awaited first.
        /// </summary>
        public ConsentError? Error { get { lock (m_Gate) return m_Calls[^1].Error; } }
        public int Thread { get { lock (m_Gate) return m_Calls[^1].Thread; } }
    }

    /// <summary>
    /// A saved answer is taken in by UseFile, so it counts from the moment the host is returned.
    /// </summary>
    HeadlessHost OpenHost(AdNetworkSettings? settings = null)
    {
        var host = AdTestKit.Host(settings ?? AdTestKit.Quick());
        host.Ads().Consent.UseFile(ConsentFile);
        return host;
    }

    /// <summary>
    /// Brings consent to the state in which the form may be asked for; without a finished update
    /// the form is refused.
    /// </summary>
    static void Update(HeadlessHost host)
    {
        var updated = new Outcome();
        host.Ads().Consent.Update(new ConsentRequestParameters(), updated.Set);
        host.StepUntil(() => updated.Calls == 1, "the consent update");
        Assert.Null(updated.Error);
    }

    /// <summary>
    /// Declining is an answer as well: with either button ads may be requested afterwards, and only
    /// Choice tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(true, ConsentChoice.Consented)]
    [InlineData(false, ConsentChoice.Declined)]
    public void The_first_run_asks_and_the_answer_survives_a_reopen_until_reset(bool agree, ConsentChoice expected)
    {
        using (var host = OpenHost())
        {
            var consent = host.Ads().Consent;
            Assert.False(consent.CanRequestAds());
            Update(host);
            Assert.Equal(ConsentStatus.Required, consent.Status);
            Assert.False(consent.CanRequestAds());

            var dismissed = new Outcome();
            consent.LoadAndShowFormIfRequired(dismissed.Set);
            host.StepUntil(() => host.Ads().IsShowingFullScreen, "the consent form");
            // The callback stands for the form's dismissal, so it must not come while the form is
            // still open.
            Assert.Equal(0, dismissed.Calls);

            var layout = host.Layout();
            host.Click((agree ? layout.ConsentButton : layout.DeclineButton).Center);

            // Click runs a single frame, and the answer has come by the end of it. It comes on the
            // test's own thread, unlike the error of a failed update.
            Assert.Equal(1, dismissed.Calls);
            Assert.Null(dismissed.Error);
            Assert.Equal(Environment.CurrentManagedThreadId, dismissed.Thread);
            Assert.False(host.Ads().IsShowingFullScreen);
            Assert.True(consent.CanRequestAds());
            Assert.Equal(expected, consent.Choice);
            // The answer is written in the background; without the flush the file might not be
            // there yet.
            host.Runtime.FileWriter.Flush();
            // Exactly one file, so no temporary file is left beside it. Outside Windows only the
            // owner may read and write it.
            Assert.Equal(new[] { ConsentFile }, Directory.GetFiles(m_Dir));
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(ConsentFile));
        }

        using (var host = OpenHost())
        {
            var consent = host.Ads().Consent;
            // The saved answer holds before any update has run.
            Assert.True(consent.CanRequestAds());
            Assert.Equal(expected, consent.Choice);
            Update(host);
            var dismissed = new Outcome();
            consent.LoadAndShowFormIfRequired(dismissed.Set);
            // No frame was stepped since the call: with an answer already known, the callback
            // comes inside LoadAndShowFormIfRequired and no form opens.
            Assert.Equal(1, dismissed.Calls);
            Assert.Null(dismissed.Error);
            Assert.False(host.Ads().IsShowingFullScreen);

            // Forgets the answer in memory at once, while the file goes only when the writer gets
            // to it, hence the flush.
            consent.Reset();
            Assert.False(consent.CanRequestAds());
            host.Runtime.FileWriter.Flush();
            Assert.False(File.Exists(ConsentFile));
            Update(host);
            Assert.Equal(ConsentStatus.Required, consent.Status);
        }

        // A third start confirms that the reset reached the disk and not just the host that did
        // it.
        using (var host = OpenHost())
            Assert.False(host.Ads().Consent.CanRequestAds());
    }

    [Fact]
    public void A_failing_update_reports_its_error_on_a_worker_and_leaves_ads_unrequestable()
    {
        using var host = OpenHost(AdTestKit.Quick(consentFailure: ConsentFailureMode.UpdateFails));
        var updated = new Outcome();
        host.Ads().Consent.Update(new ConsentRequestParameters(), updated.Set);
        host.StepUntil(() => updated.Calls == 1, "the consent update");

        Assert.Equal(ConsentErrorCode.UpdateFailed, updated.Error!.Code);
        Assert.NotEqual(Environment.CurrentManagedThreadId, updated.Thread);
        Assert.False(host.Ads().Consent.CanRequestAds());
    }

    [Fact]
    public void A_form_that_fails_to_load_reports_its_error_and_shows_nothing()
    {
        // This mode spares the update, so the helper succeeds and only the form fails.
        using var host = OpenHost(AdTestKit.Quick(consentFailure: ConsentFailureMode.FormFails));
        Update(host);
        var dismissed = new Outcome();
        host.Ads().Consent.LoadAndShowFormIfRequired(dismissed.Set);
        host.StepUntil(() => dismissed.Calls == 1, "the form error");
        // Gives a form that opened late, or a second callback, the time to show itself before the
        // checks.
        host.Settle();

        Assert.Equal(ConsentErrorCode.FormLoadFailed, dismissed.Error!.Code);
        Assert.False(host.Ads().IsShowingFullScreen);
        Assert.False(host.Ads().Consent.CanRequestAds());
        host.Runtime.FileWriter.Flush();
        // A form that failed is no answer, so nothing may be saved and the player can be asked
        // next time.
        Assert.False(File.Exists(ConsentFile));
    }

    [Fact]
    public void Where_no_question_is_needed_the_form_is_dismissed_at_once()
    {
        using var host = OpenHost(AdTestKit.Quick(consentRequired: false));
        Update(host);
        var dismissed = new Outcome();
        host.Ads().Consent.LoadAndShowFormIfRequired(dismissed.Set);

        // Checked without stepping a frame: where consent is not required the callback is made
        // during the call.
        Assert.Equal(1, dismissed.Calls);
        Assert.Null(dismissed.Error);
        Assert.Equal(ConsentStatus.NotRequired, host.Ads().Consent.Status);
        Assert.True(host.Ads().Consent.CanRequestAds());
    }

    [Fact]
    public void Asking_for_the_form_before_an_update_or_twice_is_refused()
    {
        using var host = OpenHost();
        var early = new Outcome();
        host.Ads().Consent.LoadAndShowFormIfRequired(early.Set);
        // The refusal comes during the call, so no frames are needed before the error is read.
        Assert.Equal(ConsentErrorCode.NotUpdated, early.Error!.Code);

        Update(host);
        var first = new Outcome();
        var second = new Outcome();
        host.Ads().Consent.LoadAndShowFormIfRequired(first.Set);
        // No frame has run since the first request, so its form is not open yet. A pending form is
        // enough to refuse the second request, and the first one goes on waiting undisturbed.
        host.Ads().Consent.LoadAndShowFormIfRequired(second.Set);
        Assert.Equal(ConsentErrorCode.FormAlreadyShowing, second.Error!.Code);
        Assert.Equal(0, first.Calls);
    }

    [Fact]
    public void An_answer_that_cannot_be_kept_holds_for_the_run_and_is_reported_in_the_game_log()
    {
        Directory.CreateDirectory(m_Dir);
        var blocker = Path.Combine(m_Dir, "not-a-folder");
        // An ordinary file stands where the path below needs a folder, so creating consent.json
        // under it must fail.
        File.WriteAllText(blocker, "");
        using var host = AdTestKit.Host(AdTestKit.Quick());
        var consent = host.Ads().Consent;
        consent.UseFile(Path.Combine(blocker, "consent.json"));
        Update(host);
        consent.LoadAndShowFormIfRequired(new Outcome().Set);
        host.StepUntil(() => host.Ads().IsShowingFullScreen, "the consent form");
        host.Click(host.Layout().ConsentButton.Center);

        // The flush makes the failed write happen, and the frame after it comes before the log is
        // read. The choice itself stays valid in memory for this run.
        host.Runtime.FileWriter.Flush();
        host.Step();
        Assert.True(consent.CanRequestAds());
        Assert.Contains(host.Log.At(LogLevel.Error), l => l.StartsWith($"Consent could not be saved to '{Path.Combine(blocker, "consent.json")}': ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first row is not JSON at all. The other two are valid JSON, but "none" and "maybe" do
    /// not count as a saved answer.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"choice\":\"none\"}")]
    [InlineData("{\"choice\":\"maybe\"}")]
    public void An_unreadable_consent_file_is_reported_and_the_player_is_asked_again(string contents)
    {
        Directory.CreateDirectory(m_Dir);
        // Written before the host opens, because UseFile reads the file and reports it there, as a
        // warning and not as an error.
        File.WriteAllText(ConsentFile, contents);
        using var host = OpenHost();

        Assert.Contains(host.Log.At(LogLevel.Warning), l => l.Contains(ConsentFile) && l.Contains("asked for consent again"));
        Assert.False(host.Ads().Consent.CanRequestAds());
        Update(host);
        Assert.Equal(ConsentStatus.Required, host.Ads().Consent.Status);
    }
}
