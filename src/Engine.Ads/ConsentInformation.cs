using Engine.Storage;

namespace Engine.Ads;

public enum ConsentStatus
{
    /// <summary>Not updated yet this run and no stored decision.</summary>
    Unknown,
    /// <summary>The player has to be asked: the form will show.</summary>
    Required,
    /// <summary>No question is needed for this player.</summary>
    NotRequired,
    /// <summary>The player has answered (either way); the answer is stored.</summary>
    Obtained,
}

public enum ConsentChoice { None, Consented, Declined }

public sealed class ConsentRequestParameters
{
    /// <summary>The player is below the age of consent: no form is shown and the ads are never personalised.</summary>
    public bool UnderAgeOfConsent { get; init; }
}

public enum ConsentErrorCode { UpdateFailed, NotUpdated, FormLoadFailed, FormAlreadyShowing }

public sealed class ConsentError
{
    internal ConsentError(ConsentErrorCode code, string message)
    {
        Code = code;
        Message = message;
    }

    public ConsentErrorCode Code { get; }
    public string Message { get; }

    public override string ToString() => Message;
}

/// <summary>
/// The consent component: whether the player must be asked, the form that asks, and the stored answer.
/// Either answer lets ads be requested (declining keeps them unpersonalised). The answer lives in its own
/// small file (see <see cref="UseFile"/>), or only in memory when no file is given.
/// </summary>
public sealed class ConsentInformation
{
    /// <summary>The consent file's name; it lives beside the preferences file.</summary>
    public const string FileName = "consent.json";

    readonly AdNetwork m_Network;
    readonly object m_Gate = new();
    string? m_Path;
    // False when the file may be read but not written: another run holds the folder it lives in.
    bool m_Writable;
    ConsentStatus m_Status;
    ConsentChoice m_Choice;
    bool m_FormPending;

    internal ConsentInformation(AdNetwork network) => m_Network = network;

    public string? StorePath => m_Path;

    public ConsentStatus Status { get { lock (m_Gate) return m_Status; } }

    public ConsentChoice Choice { get { lock (m_Gate) return m_Choice; } }

    /// <summary>True once the player has answered, or when no question is needed.</summary>
    public bool CanRequestAds()
    {
        lock (m_Gate) return m_Status is ConsentStatus.Obtained or ConsentStatus.NotRequired;
    }

    /// <summary>
    /// Keeps the answer in <paramref name="path"/> (null: in memory only) and reads the answer stored there; with
    /// <paramref name="writable"/> false the file is only read. A damaged file is stored-file damage: one warning,
    /// set aside, told to the player with the rest, and treated as no answer, so the player is asked again.
    /// </summary>
    public void UseFile(string? path, bool writable = true)
    {
        var choice = path is null ? ConsentChoice.None : ReadStoredChoice(path);
        lock (m_Gate)
        {
            m_Path = path;
            m_Writable = writable;
            m_Choice = choice;
            m_Status = choice == ConsentChoice.None ? ConsentStatus.Unknown : ConsentStatus.Obtained;
        }
    }

    /// <summary>Finds out whether the player must be asked; <paramref name="onUpdated"/> runs on a worker thread after the latency.</summary>
    public void Update(ConsentRequestParameters parameters, Action<ConsentError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(onUpdated);
        var settings = m_Network.Settings;
        m_Network.DeliverLater(settings.Latency, () =>
        {
            if (settings.ConsentFailure == ConsentFailureMode.UpdateFails)
            {
                onUpdated(new ConsentError(ConsentErrorCode.UpdateFailed, "Consent information could not be updated: the consent service could not be reached"));
                return;
            }
            lock (m_Gate)
            {
                if (m_Choice != ConsentChoice.None) m_Status = ConsentStatus.Obtained;
                else if (!settings.ConsentRequired || parameters.UnderAgeOfConsent) m_Status = ConsentStatus.NotRequired;
                else m_Status = ConsentStatus.Required;
            }
            onUpdated(null);
        }, "consent update");
    }

    /// <summary>
    /// Shows the consent form if the player must be asked. When none is needed <paramref name="onDismissed"/>
    /// runs at once without an error; otherwise it runs on the main thread once the player has answered, or
    /// on a worker thread with the error if the form could not be loaded.
    /// </summary>
    public void LoadAndShowFormIfRequired(Action<ConsentError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        m_Network.RequireMainThread("ConsentInformation.LoadAndShowFormIfRequired");
        ConsentError? refusal = null;
        var showForm = false;
        lock (m_Gate)
        {
            if (m_Status == ConsentStatus.Unknown)
                refusal = new ConsentError(ConsentErrorCode.NotUpdated, "Consent information has not been updated; update it before asking for the form");
            else if (m_Status == ConsentStatus.Required && m_FormPending)
                refusal = new ConsentError(ConsentErrorCode.FormAlreadyShowing, "The consent form is already showing");
            else if (m_Status == ConsentStatus.Required)
                showForm = m_FormPending = true;
        }
        if (!showForm)
        {
            AdEvents.Raise(onDismissed, refusal, "consent form dismissed");
            return;
        }
        var settings = m_Network.Settings;
        m_Network.DeliverLater(settings.Latency, () =>
        {
            if (settings.ConsentFailure == ConsentFailureMode.FormFails)
            {
                lock (m_Gate) m_FormPending = false;
                onDismissed(new ConsentError(ConsentErrorCode.FormLoadFailed, "The consent form could not be loaded"));
                return;
            }
            m_Network.RunOnMainThread(() => m_Network.Overlay.QueueConsentForm(choice => Decide(choice, onDismissed)));
        }, "consent form load");
    }

    /// <summary>Forgets the answer, here and in the file: the next update asks again.</summary>
    public void Reset()
    {
        string? path;
        lock (m_Gate)
        {
            m_Choice = ConsentChoice.None;
            m_Status = ConsentStatus.Unknown;
            path = m_Writable ? m_Path : null;
        }
        if (path is null) return;
        m_Network.Runtime.FileWriter.Delete(path, ReportOnMainThread($"Consent file '{path}' could not be deleted"));
    }

    void Decide(ConsentChoice choice, Action<ConsentError?> onDismissed)
    {
        string? path;
        lock (m_Gate)
        {
            m_Choice = choice;
            m_Status = ConsentStatus.Obtained;
            m_FormPending = false;
            path = m_Writable ? m_Path : null;
        }
        if (path is not null)
        {
            var record = new ConsentRecord { Choice = choice, DecidedAtUtc = m_Network.Runtime.TimeProvider.GetUtcNow().UtcDateTime };
            // The answer holds for this run even if it cannot be kept; the player is asked again next time.
            m_Network.Runtime.FileWriter.Write(path, AdsJson.WriteUtf8(record), ReportOnMainThread($"Consent could not be saved to '{path}'"));
        }
        AdEvents.Raise(onDismissed, null, "consent form dismissed");
    }

    /// <summary>What the file writer's thread reports, brought to the game's log.</summary>
    Action<Exception?> ReportOnMainThread(string what) => error =>
    {
        if (error is not null) m_Network.RunOnMainThread(() => Log.Error($"{what}: {error.Message}"));
    };

    ConsentChoice ReadStoredChoice(string path)
    {
        var choice = ConsentChoice.None;
        var problem = StoredFile.Read(path, text => ParseRecord(text, out choice));
        if (problem is null) return choice;
        var runtime = m_Network.Runtime;
        runtime.Preferences.ReportDamaged(StoredFile.SetAside(path, problem, runtime.TimeProvider, "The consent file", "the player will be asked for consent again", "answer about personalised ads"));
        return ConsentChoice.None;
    }

    /// <summary>What is wrong with the consent file at <paramref name="path"/>; null when it reads cleanly or is absent.</summary>
    public static string? FindDamage(string path) => StoredFile.Read(path, text => ParseRecord(text, out _));

    static string? ParseRecord(string text, out ConsentChoice choice)
    {
        choice = ConsentChoice.None;
        ConsentRecord record;
        try { record = AdsJson.Parse<ConsentRecord>(text, "the consent answer"); }
        catch (InvalidDataException e) { return e.Message; }
        if (record.Choice is not (ConsentChoice.Consented or ConsentChoice.Declined)) return "'choice' holds no answer";
        choice = record.Choice;
        return null;
    }

    sealed class ConsentRecord
    {
        public ConsentChoice Choice { get; init; }
        public DateTime DecidedAtUtc { get; init; }
    }
}
