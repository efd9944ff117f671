// Measures a capture of the game's real output and prints a table: loudness (integrated and momentary maximum,
// LUFS), peak, clicks and, for every note that starts during play, its pitch in cents off the nearest note.
//
// Capture a scripted session (the end-to-end run in the window, its sound through an ALSA file device on a pipe):
//   TOLLIPAN_SOUND_RECORD=/tmp/sound dotnet test tests/Desktop.Tests --filter "FullyQualifiedName~A_first_level_won"
// then measure it, screen by screen, from the run's automation log:
//   dotnet run --project tools/SoundMeter -- /tmp/sound/session.wav /tmp/sound/session.jsonl
using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;
using Engine.Audio;

if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: SoundMeter CAPTURE.wav [AUTOMATION-LOG.jsonl]");
    return 2;
}
Capture capture;
List<Span> spans;
try
{
    capture = Capture.Read(args[0]);
    spans = args.Length == 2 ? Span.FromLog(args[1], capture.Seconds) : [new Span("whole capture", 0, capture.Seconds)];
}
catch (Exception e) when (e is IOException or InvalidDataException or JsonException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"SoundMeter: {e.Message}");
    return 2;
}

var invariant = CultureInfo.InvariantCulture;
Console.WriteLine(string.Create(invariant, $"{args[0]}: {capture.Format}, {capture.Seconds:0.00} s"));
Console.WriteLine();
Console.WriteLine("| Span | From (s) | To (s) | Integrated (LUFS) | Momentary max (LUFS) | Peak | Clicks (at s) |");
Console.WriteLine("|---|---|---|---|---|---|---|");
foreach (var span in spans.Append(new Span("whole capture", 0, capture.Seconds)))
{
    var part = capture.Slice(span.From, span.To);
    if (part.Length < 4) continue;
    var power = AudioMeasure.WeightedPower(part, capture.SampleRate);
    var clicks = AudioMeasure.Clicks(part, 2, 0, sampleRate: capture.SampleRate).Union(AudioMeasure.Clicks(part, 2, 1, sampleRate: capture.SampleRate)).Order().ToList();
    var at = string.Join(" ", clicks.Take(8).Select(c => (span.From + c / (double)capture.SampleRate).ToString("0.000", invariant)));
    if (clicks.Count > 8) at += " …";
    Console.WriteLine(string.Create(invariant,
        $"| {span.Name} | {span.From:0.00} | {span.To:0.00} | {Lufs(AudioMeasure.Integrated(power, capture.SampleRate))} | {Lufs(AudioMeasure.MomentaryMax(power, capture.SampleRate))} | {AudioMeasure.Peak(part):0.000} | {clicks.Count}{(clicks.Count > 0 ? $" ({at})" : "")} |"));
}

// How the sound ended when the game closed its device: a last sample far from zero is the stream cut dead.
var lastSample = capture.Stereo.AsSpan().LastIndexOfAnyExcept(0f);
var lastHeard = lastSample < 0 ? -1 : lastSample / 2;
Console.WriteLine();
Console.WriteLine(lastHeard < 0 ? "The capture is silent throughout." : string.Create(invariant,
    $"The capture ends {(capture.Stereo.Length / 2 - 1 - lastHeard) * 1000.0 / capture.SampleRate:0} ms after its last sound, whose last sample is {Math.Max(Math.Abs(capture.Stereo[2 * lastHeard]), Math.Abs(capture.Stereo[2 * lastHeard + 1])):0.0000} of full scale."));

var play = spans.Where(s => s.Name.StartsWith("Playing", StringComparison.Ordinal) || s.Name.StartsWith("Ending", StringComparison.Ordinal)).ToList();
if (play.Count == 0) play = spans;
Console.WriteLine();
Console.WriteLine("| Note at (s) | Nearest | Hz | Cents |");
Console.WriteLine("|---|---|---|---|");
foreach (var span in play)
    foreach (var (time, hz) in Notes.Find(capture, span.From, span.To))
    {
        var note = AudioMeasure.NearestNote(hz);
        var reference = 440.0 * Math.Pow(2, (note - 69) / 12.0);
        Console.WriteLine(string.Create(invariant, $"| {time:0.000} | {Notes.Name(note)} | {hz:0.0} | {Math.Round(AudioMeasure.Cents(hz, reference), 1):+0.0;-0.0;0.0} |"));
    }
return 0;

static string Lufs(double value) => value <= AudioMeasure.SILENT_LUFS ? "silent" : value.ToString("0.0", CultureInfo.InvariantCulture);

/// <summary>Interleaved stereo samples of a WAV file as floats in [-1, 1].</summary>
sealed class Capture
{
    public required float[] Stereo { get; init; }
    public required int SampleRate { get; init; }
    public required string Format { get; init; }
    public double Seconds => Stereo.Length / 2.0 / SampleRate;

    public ReadOnlySpan<float> Slice(double from, double to)
    {
        var start = Math.Clamp((int)(from * SampleRate) * 2, 0, Stereo.Length);
        var end = Math.Clamp((int)(to * SampleRate) * 2, start, Stereo.Length);
        return Stereo.AsSpan(start, end - start);
    }

    public static Capture Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) is false || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a WAV file");
        int tag = 0, channels = 0, rate = 0, bits = 0, at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(at, 4);
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4)), (uint)(bytes.Length - at - 8));
            var body = bytes.AsSpan(at + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                tag = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels != 2 || rate is < 8000 or > 192000) throw new InvalidDataException($"{path}: {channels} channel(s) at {rate} Hz; a stereo capture is needed");
                return Decode(body, tag, bits, rate);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no fmt and data chunks");
    }

    static Capture Decode(ReadOnlySpan<byte> data, int tag, int bits, int rate)
    {
        if (!(tag is 1 or 3 && bits is 16 or 32)) throw new InvalidDataException($"WAV format {tag} with {bits}-bit samples is not read");
        var size = bits / 8;
        var samples = new float[data.Length / size / 2 * 2];
        // ALSA's file device labels a float stream as 32-bit integers: floats are told by every sample being a
        // small finite number when read as one, which integer sound almost never is.
        var asFloat = tag == 3 || (bits == 32 && LooksLikeFloats(data));
        for (var i = 0; i < samples.Length; i++)
        {
            var word = data[(i * size)..];
            samples[i] = asFloat ? BinaryPrimitives.ReadSingleLittleEndian(word)
                : size == 2 ? BinaryPrimitives.ReadInt16LittleEndian(word) / 32768f
                : (float)(BinaryPrimitives.ReadInt32LittleEndian(word) / 2147483648.0);
        }
        var format = asFloat ? (tag == 3 ? "float 32-bit" : "float 32-bit (labelled integer)") : $"integer {bits}-bit";
        return new Capture { Stereo = samples, SampleRate = rate, Format = $"{format}, stereo, {rate} Hz" };
    }

    static bool LooksLikeFloats(ReadOnlySpan<byte> data)
    {
        long words = 0, small = 0;
        for (var at = 0; at + 4 <= data.Length; at += 4)
        {
            var v = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
            if (BinaryPrimitives.ReadInt32LittleEndian(data[at..]) == 0) continue;
            words++;
            if (float.IsFinite(v) && Math.Abs(v) <= 2f) small++;
        }
        return words > 0 && small == words;
    }
}

/// <summary>A stretch of the capture named by the screen the automation log gives for it.</summary>
sealed record Span(string Name, double From, double To)
{
    public static List<Span> FromLog(string path, double seconds)
    {
        var marks = new List<(double Time, string Name)>();
        foreach (var line in File.ReadLines(path))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            using var entry = JsonDocument.Parse(line);
            var root = entry.RootElement;
            var name = root.GetProperty("screen").GetString() ?? "?";
            if (root.TryGetProperty("level", out var level) && level.GetInt32() > 0) name += $" {level.GetInt32()}";
            if (root.TryGetProperty("adCard", out var card) && card.GetBoolean()) name += " + ad card";
            var time = root.GetProperty("time").GetDouble();
            if (marks.Count > 0 && marks[^1].Name == name) continue;
            marks.Add((time, name));
        }
        var spans = new List<Span>();
        for (var i = 0; i < marks.Count; i++)
        {
            var to = i + 1 < marks.Count ? marks[i + 1].Time : seconds;
            if (to > marks[i].Time) spans.Add(new Span(marks[i].Name, marks[i].Time, Math.Min(to, seconds)));
        }
        return spans;
    }
}

/// <summary>
/// Notes found by their starts, then the pitch held after each. A start is a jump of the sound's brightness
/// (its level above some 3 kHz, where a pluck's first burst lies and a held note's overtones have died), so a
/// note is found even when the notes before it still ring as loud.
/// </summary>
static class Notes
{
    const double FRAME_SECONDS = 0.005;
    static readonly string[] s_Names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    public static string Name(int midi) => s_Names[((midi % 12) + 12) % 12] + (midi / 12 - 1);

    public static IEnumerable<(double Time, double Hz)> Find(Capture capture, double from, double to)
    {
        var part = capture.Slice(from, to);
        var rate = capture.SampleRate;
        var mono = new float[part.Length / 2];
        for (var i = 0; i < mono.Length; i++) mono[i] = 0.5f * (part[2 * i] + part[2 * i + 1]);
        // Two one-pole high passes in a row.
        var bright = (float[])mono.Clone();
        var coefficient = (float)Math.Exp(-2 * Math.PI * 3000 / rate);
        for (var pass = 0; pass < 2; pass++)
        {
            float low = 0;
            for (var i = 0; i < bright.Length; i++)
            {
                low = coefficient * low + (1 - coefficient) * bright[i];
                bright[i] -= low;
            }
        }
        var frame = (int)(FRAME_SECONDS * rate);
        var levels = new double[mono.Length / frame];
        for (var f = 0; f < levels.Length; f++)
        {
            double sum = 0;
            for (var i = f * frame; i < (f + 1) * frame; i++) sum += bright[i] * bright[i];
            levels[f] = sum / frame;
        }
        var starts = new List<int>();
        for (var f = 6; f < levels.Length; f++)
        {
            double before = 0;
            for (var b = f - 6; b < f; b++) before += levels[b];
            before /= 6;
            if (levels[f] > 1e-6 && levels[f] > 4 * before && (starts.Count == 0 || f - starts[^1] >= 6)) starts.Add(f);
        }
        for (var n = 0; n < starts.Count; n++)
        {
            var begin = starts[n] * frame + (int)(0.008 * rate);
            var end = Math.Min(mono.Length, Math.Min(n + 1 < starts.Count ? starts[n + 1] * frame : int.MaxValue, starts[n] * frame + (int)(0.08 * rate)));
            if (end - begin < (int)(0.025 * rate)) continue;
            var window = mono.AsSpan(begin, end - begin);
            var estimate = AudioMeasure.Pitch(window, 250, 2000, rate);
            if (estimate <= 0) continue;
            // The period match finds the note; the strongest partial near it (or an octave up, where the
            // match took two periods for one) pins its pitch down among the notes still ringing.
            var (hz, strength) = AudioMeasure.PeakFrequency(window, estimate, 100, rate);
            var octave = AudioMeasure.PeakFrequency(window, 2 * estimate, 100, rate);
            if (octave.Strength > strength + Math.Log(4)) hz = octave.Hz;
            yield return (from + starts[n] * FRAME_SECONDS, hz);
        }
    }
}
