namespace Engine.Audio;

/// <summary>
/// A ready set of interface sounds and a music loop, synthesized at start-up so the game ships no audio
/// files. <see cref="Build"/> makes them step by step and yields its progress (0 to 1), so a loading scene
/// can spread the work over frames and drive its bar with it.
/// </summary>
public sealed class StockSounds
{
    // Notes of a C major pentatonic run, from C5 up: a rising series for consecutive hits.
    static readonly int[] s_HitScale = [72, 74, 76, 79, 81, 84, 86, 88, 91, 93, 96, 98];
    static readonly int[][] s_MusicChords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
    const int MUSIC_BARS = 8;

    public AudioClip[] Clicks { get; private set; } = [];
    public AudioClip[] Whooshes { get; private set; } = [];
    public AudioClip[] Hits { get; private set; } = [];
    public AudioClip CoinCount { get; private set; } = null!;
    public AudioClip MoreLives { get; private set; } = null!;
    public AudioClip Win { get; private set; } = null!;
    public AudioClip Lose { get; private set; } = null!;
    public AudioClip Music { get; private set; } = null!;

    /// <summary>All clips at once.</summary>
    public static StockSounds Create()
    {
        var sounds = new StockSounds();
        foreach (var _ in sounds.Build()) { }
        return sounds;
    }

    /// <summary>Synthesizes the set; each step yields the share done so far. The music, the longest step, comes last.</summary>
    public IEnumerable<float> Build()
    {
        Clicks = new AudioClip[4];
        for (var i = 0; i < Clicks.Length; i++) Clicks[i] = MakeClick(i);
        yield return 0.1f;

        Whooshes = new AudioClip[3];
        for (var i = 0; i < Whooshes.Length; i++)
            Whooshes[i] = new AudioClip($"Whoosh {i}", Synth.Noise(0.35f + 0.05f * i, new Envelope(0.12f, 0.2f, 0f, 0f), 0.6f, 0.08f + 0.03f * i, seed: 10 + i));
        yield return 0.2f;

        Hits = new AudioClip[s_HitScale.Length];
        for (var i = 0; i < Hits.Length; i++)
            Hits[i] = new AudioClip($"Hit {i}", Synth.Normalize(Synth.Pluck(Synth.Midi(s_HitScale[i]), 0.45f, 1f, 0.994f, seed: 20 + i), 0.7f));
        yield return 0.35f;

        CoinCount = new AudioClip("Coin count", Synth.Concat(
            Synth.Tone(Synth.Midi(83), 0.07f, Waveform.Square, Envelope.Percussive(0.07f), 0.25f),
            Synth.Tone(Synth.Midi(88), 0.25f, Waveform.Square, Envelope.Percussive(0.25f), 0.25f)));
        MoreLives = new AudioClip("More lives", Arpeggio([76, 72, 67, 64], 0.11f, Waveform.Triangle, 0.5f));
        Win = new AudioClip("Win", Synth.Concat(
            Arpeggio([72, 76, 79], 0.1f, Waveform.Triangle, 0.45f),
            Synth.Chord([Synth.Midi(72), Synth.Midi(76), Synth.Midi(79), Synth.Midi(84)], 0.7f, Waveform.Triangle, new Envelope(0.01f, 0.3f, 0.4f, 0.35f), 0.7f)));
        Lose = new AudioClip("Lose", Synth.Glide(Synth.Midi(67), Synth.Midi(55), 0.8f, Waveform.Saw, new Envelope(0.01f, 0.2f, 0.5f, 0.4f), 0.3f));
        yield return 0.5f;

        // The music is most of the work: one bar per step keeps each step short.
        var music = new MusicBuilder(96f, MUSIC_BARS * 4);
        for (var bar = 0; bar < MUSIC_BARS; bar++)
        {
            AddMusicBar(music, bar);
            yield return 0.5f + 0.5f * (bar + 1) / (MUSIC_BARS + 1);
        }
        Music = music.Build("Music");
        yield return 1f;
    }

    static AudioClip MakeClick(int variant)
    {
        var pitch = 1500f + 350f * variant;
        var blip = Synth.Tone(pitch, 0.05f, Waveform.Sine, Envelope.Percussive(0.045f), 0.6f);
        var tick = Synth.Noise(0.012f, Envelope.Percussive(0.01f), 0.25f, 0.7f, seed: variant + 1);
        return new AudioClip($"Click {variant}", Synth.Mix(blip, tick));
    }

    static float[] Arpeggio(int[] notes, float step, Waveform waveform, float amplitude)
    {
        var parts = new float[notes.Length][];
        for (var i = 0; i < notes.Length; i++)
            parts[i] = Synth.Tone(Synth.Midi(notes[i]), step, waveform, new Envelope(0.005f, step * 0.6f, 0.3f, step * 0.3f), amplitude);
        return Synth.Concat(parts);
    }

    /// <summary>
    /// One bar of the music loop (eight bars at 96 beats per minute): a plucked arpeggio over a soft pad,
    /// bass and a light beat, on the chords C – A minor – F – G, two bars each.
    /// </summary>
    static void AddMusicBar(MusicBuilder music, int bar)
    {
        var chord = s_MusicChords[bar / 2];
        var start = bar * 4f;
        if (bar % 2 == 0) music.Chord(start, chord, 8f, Waveform.Triangle, new Envelope(0.4f, 0.5f, 0.6f, 0.6f), 0.18f);
        music.Note(start, chord[0] - 24, 4f, Waveform.Sine, new Envelope(0.01f, 0.6f, 0.5f, 0.3f), 0.35f);
        for (var eighth = 0; eighth < 8; eighth++)
        {
            var note = chord[eighth % 3] + (eighth >= 4 ? 12 : 0);
            music.Pluck(start + eighth * 0.5f, note, 1f, 0.22f);
            music.Hat(start + eighth * 0.5f, eighth % 2 == 0 ? 0.05f : 0.03f);
        }
        music.Kick(start).Kick(start + 2f);
    }
}
