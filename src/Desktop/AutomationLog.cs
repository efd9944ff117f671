using System.Globalization;
using System.Text;
using Engine;
using Engine.Ads;
using Tollipan.Shell;

namespace Tollipan.Desktop;

/// <summary>
/// Writes what the player sees to a file, one JSON line each time it changes: the screen, the level, the hearts,
/// the cash balance, and whether a full-screen ad card or the video offer covers the game; each line carries the
/// frame number and the seconds since the start. Tools that drive the window (the end-to-end tests) read their
/// progress here instead of guessing from pixels. The main loop calls <see cref="Observe"/> after every frame.
/// </summary>
public sealed class AutomationLog : IDisposable
{
    readonly StreamWriter m_Writer;
    readonly string m_Path;
    readonly StringBuilder m_Line = new();
    Snapshot m_Last;
    bool m_HasLast;
    /// <summary>Set once a write has failed: the log has said so and writes no more, and the game plays on.</summary>
    bool m_Failed;

    readonly record struct Snapshot(ShellScreen Screen, int Level, int Hearts, int Cash, bool AdCard, bool VideoOffer);

    /// <summary>A log written to <paramref name="stream"/>; <paramref name="path"/> names it in the warning if a write fails.</summary>
    public AutomationLog(Stream stream, string path)
    {
        m_Writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
        m_Path = path;
    }

    /// <summary>Creates (or empties) the log at <paramref name="path"/> (checked beforehand); throws IOException or UnauthorizedAccessException when it cannot.</summary>
    public static AutomationLog Create(string path) => new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), path);

    public void Observe(Runtime runtime)
    {
        if (m_Failed) return;
        var handler = MyGameHandler.Instance;
        var inGame = handler is not null;
        var now = new Snapshot(
            ShellScreens.Of(handler),
            inGame ? ShellScreens.LevelId(handler!) : 0,
            inGame ? ShellScreens.Hearts(handler!) : 0,
            StoredPreferences.CashBalance,
            runtime.Ads.IsShowingFullScreen,
            inGame && ShellScreens.VideoOfferShown(handler!));
        if (m_HasLast && now == m_Last) return;
        m_Last = now;
        m_HasLast = true;
        Write(runtime, now);
    }

    void Write(Runtime runtime, in Snapshot s)
    {
        var line = m_Line.Clear();
        var c = CultureInfo.InvariantCulture;
        line.Append("{\"frame\":").Append(runtime.Clock.FrameCount.ToString(c))
            .Append(",\"time\":").Append(runtime.Clock.UnscaledTime.ToString("0.000", c))
            .Append(",\"screen\":\"").Append(s.Screen.ToString()).Append('"')
            .Append(",\"level\":").Append(s.Level.ToString(c))
            .Append(",\"hearts\":").Append(s.Hearts.ToString(c))
            .Append(",\"cash\":").Append(s.Cash.ToString(c))
            .Append(",\"adCard\":").Append(s.AdCard ? "true" : "false")
            .Append(",\"videoOffer\":").Append(s.VideoOffer ? "true" : "false")
            .Append('}');
        try
        {
            m_Writer.WriteLine(line);
            // A reader follows the file while the game runs: every line must be there as soon as it is seen.
            m_Writer.Flush();
        }
        catch (IOException e)
        {
            // A full disk ends the log, not the game.
            m_Failed = true;
            // The system's words end with the file's path ("No space left on device : '/x/run.jsonl'"), which the line names already.
            var reason = e.Message;
            var path = reason.IndexOf(" : '", StringComparison.Ordinal);
            Log.Warning($"The automation log '{m_Path}' stops here: {(path > 0 ? reason[..path] : reason)}");
        }
    }

    public void Dispose()
    {
        // What could not be written before cannot be at the end either; the warning has said so.
        try { m_Writer.Dispose(); }
        catch (IOException) when (m_Failed) { }
    }
}
