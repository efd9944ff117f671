using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Desktop.Tests.EndToEnd;

/// <summary>
/// A sound card for one run of the game: an ALSA configuration in a home folder of its own makes the default
/// device a `file` device with a `null` slave, writing WAV into a pipe that this class reads as the game plays.
/// Run the game with <see cref="Home"/> as its HOME. The `null` slave takes samples as fast as they come, so the
/// reader takes no more than real time's worth and the pipe paces the game's audio thread as a sound card would:
/// read any faster, the device would play the stream's buffers out before the game refills them.
/// With <see cref="RECORD_VARIABLE"/> naming a folder, everything read is also kept there as a WAV file, for
/// tools/SoundMeter to measure.
/// </summary>
sealed class AlsaCapture : IDisposable
{
    const int WAV_HEADER = 44;
    const int READ_BLOCK = 64 * 1024;
    static readonly TimeSpan s_PauseBetweenReads = TimeSpan.FromMilliseconds(10);
    // How far ahead of real time the reader may run: about a sound card's own buffer.
    const double LEAD_SECONDS = 0.05;
    public const string RECORD_VARIABLE = "TOLLIPAN_SOUND_RECORD";

    [DllImport("libc", SetLastError = true)] static extern int mkfifo(string path, uint mode);

    readonly string m_Pipe;
    readonly Thread m_Reader;
    volatile bool m_Connected;
    Exception? m_Failure;

    readonly string? m_RecordPath;

    /// <param name="recordName">The WAV file's name in the folder <see cref="RECORD_VARIABLE"/> names, when it is set.</param>
    public AlsaCapture(string recordName = "session.wav")
    {
        var folder = Environment.GetEnvironmentVariable(RECORD_VARIABLE);
        if (!string.IsNullOrEmpty(folder)) m_RecordPath = Path.Combine(Directory.CreateDirectory(folder).FullName, recordName);
        Home = Directory.CreateTempSubdirectory("tollipan-alsa-").FullName;
        m_Pipe = Path.Combine(Home, "out.wav");
        if (mkfifo(m_Pipe, 0x180 /* 0600 */) != 0) throw new IOException($"cannot make the pipe {m_Pipe} (errno {Marshal.GetLastWin32Error()})");
        File.WriteAllText(Path.Combine(Home, ".asoundrc"), $$"""
            pcm.!default {
              type file
              slave.pcm "null"
              file "{{m_Pipe}}"
              format "wav"
            }
            """);
        m_Reader = new Thread(Read) { IsBackground = true, Name = "ALSA capture" };
        m_Reader.Start();
    }

    /// <summary>The HOME for the game: its .asoundrc names the capture device as the default.</summary>
    public string Home { get; }

    public string Format { get; private set; } = "nothing";
    public long Samples { get; private set; }
    public long NonSilentSamples { get; private set; }
    /// <summary>The loudest sample as a share of full scale.</summary>
    public double Peak { get; private set; }

    public override string ToString() => $"{Format}: {Samples} samples, {NonSilentSamples} not silent, peak {Peak:0.000}";

    /// <summary>Waits until the game has closed the device (it has ended) and everything written was read.</summary>
    public AlsaCapture Finish()
    {
        // A game that never opened the device leaves the reader waiting for a writer: be that writer.
        if (!m_Connected) using (new FileStream(m_Pipe, FileMode.Open, FileAccess.Write)) { }
        if (!m_Reader.Join(TimeSpan.FromSeconds(20))) Assert.Fail("the sound device was still being written 20 s after the game ended");
        if (m_Failure is not null) throw new InvalidDataException($"the captured sound could not be read: {m_Failure.Message}", m_Failure);
        return this;
    }

    void Read()
    {
        try
        {
            using var pipe = new FileStream(m_Pipe, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            m_Connected = true;
            var header = new byte[WAV_HEADER];
            if (pipe.ReadAtLeast(header, WAV_HEADER, throwOnEndOfStream: false) < WAV_HEADER) return;
            var tag = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(20));
            var bits = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(34));
            Format = $"{(tag == 3 ? "float" : "integer")} {bits}-bit, {BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(22))} channels, {BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(24))} Hz";
            if (!(tag == 1 && bits is 16 or 32) && !(tag == 3 && bits == 32)) throw new InvalidDataException("unexpected sample format " + Format);

            var size = bits / 8;
            var bytesPerSecond = (double)BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(28));
            using var record = m_RecordPath is null ? null : new WavCopy(m_RecordPath, header);
            var block = new byte[READ_BLOCK];
            var kept = 0;
            long total = 0;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (true)
            {
                var allowed = (long)((clock.Elapsed.TotalSeconds + LEAD_SECONDS) * bytesPerSecond) - total;
                if (allowed <= 0) { Thread.Sleep(s_PauseBetweenReads); continue; }
                var read = pipe.Read(block, kept, (int)Math.Min(block.Length - kept, allowed));
                if (read == 0) return;
                record?.Write(block.AsSpan(kept, read));
                total += read;
                var length = kept + read;
                var whole = length - length % size;
                Count(block.AsSpan(0, whole), tag == 3, size);
                kept = length - whole;
                block.AsSpan(whole, kept).CopyTo(block);
            }
        }
        catch (Exception e) { m_Failure = e; }
    }

    void Count(ReadOnlySpan<byte> data, bool isFloat, int size)
    {
        long samples = 0, loud = 0;
        var peak = Peak;
        for (var at = 0; at < data.Length; at += size)
        {
            double v = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(data[at..])
                : size == 2 ? BinaryPrimitives.ReadInt16LittleEndian(data[at..]) / 32768.0
                : BinaryPrimitives.ReadInt32LittleEndian(data[at..]) / 2147483648.0;
            var a = Math.Abs(v);
            samples++;
            if (a > 0) loud++;
            if (a > peak) peak = a;
        }
        Samples += samples;
        NonSilentSamples += loud;
        Peak = peak;
    }

    public void Dispose()
    {
        try { Directory.Delete(Home, recursive: true); } catch (IOException) { }
    }

    /// <summary>The capture as a WAV file: the device's own header, its sizes mended when the capture ends.</summary>
    sealed class WavCopy(string path, byte[] header) : IDisposable
    {
        readonly FileStream m_File = Create(path, header);
        long m_Data;

        static FileStream Create(string path, byte[] header)
        {
            var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            file.Write(header);
            return file;
        }

        public void Write(ReadOnlySpan<byte> data)
        {
            m_File.Write(data);
            m_Data += data.Length;
        }

        public void Dispose()
        {
            var sizes = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(sizes, (uint)Math.Min(uint.MaxValue, m_Data + WAV_HEADER - 8));
            m_File.Position = 4;
            m_File.Write(sizes);
            BinaryPrimitives.WriteUInt32LittleEndian(sizes, (uint)Math.Min(uint.MaxValue, m_Data));
            m_File.Position = WAV_HEADER - 4;
            m_File.Write(sizes);
            m_File.Dispose();
        }
    }
}
