namespace Engine.Audio;

/// <summary>
/// A ready set of interface sounds and a music loop, synthesized at start-up so the game ships no audio
/// files. <see cref="Build"/> makes them step by step and yields its progress (0 to 1), so a loading scene
/// can spread the work over frames and drive its bar with it.
/// Every effect is levelled by loudness, not by peak: played at the volume <see cref="PlayVolumes"/> gives for it,
/// each reaches <see cref="EFFECT_LUFS"/> at its loudest moment, so a click is as present as a win. The music,
/// played at its volume, sits at <see cref="MUSIC_LUFS"/> over its whole loop: a steady step under the effects.
/// </summary>
public sealed class StockSounds
{
    /// <summary>Loudness of every effect at its loudest 400 ms, as played (LUFS).</summary>
    public const double EFFECT_LUFS = -19.0;
    /// <summary>Loudness of the music over its loop, as played (LUFS).</summary>
    public const double MUSIC_LUFS = -22.5;
    // No levelled effect may come near full scale, whatever its loudness asks for.
    const float EFFECT_PEAK = 0.98f;
    /// <summary>How far under the others a whoosh sits: a shot's whoosh runs on under the first hits it leads to.</summary>
    public const double WHOOSH_UNDER_LU = 2.5;

    // Notes of a C major pentatonic run, from C5 up: a rising series for consecutive hits.
    static readonly int[] s_HitScale = [72, 74, 76, 79, 81, 84, 86, 88, 91, 93, 96, 98];
    static readonly int[][] s_MusicChords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
    const int MUSIC_BARS = 8;

    /// <summary>The volume scale each sound will be played at (source volume times one-shot scale), which its level makes up for.</summary>
    public sealed record Volumes(float Click = 1f, float Whoosh = 1f, float Hit = 1f, float CoinCount = 1f, float MoreLives = 1f,
        float GameEnd = 1f, float Place = 1f, float Heart = 1f, float Music = 1f);

    public StockSounds(Volumes? playVolumes = null) => PlayVolumes = playVolumes ?? new Volumes();

    public Volumes PlayVolumes { get; }

    public AudioClip[] Clicks { get; private set; } = [];
    public AudioClip[] Whooshes { get; private set; } = [];
    public AudioClip[] Hits { get; private set; } = [];
    public AudioClip CoinCount { get; private set; } = null!;
    public AudioClip MoreLives { get; private set; } = null!;
    public AudioClip Win { get; private set; } = null!;
    public AudioClip Lose { get; private set; } = null!;
    /// <summary>A soft tap: something put down.</summary>
    public AudioClip Place { get; private set; } = null!;
    /// <summary>A short falling note: one of several lives lost.</summary>
    public AudioClip HeartLost { get; private set; } = null!;
    /// <summary>A short rising pair: a life gained.</summary>
    public AudioClip HeartGained { get; private set; } = null!;
    public AudioClip Music { get; private set; } = null!;

    /// <summary>All clips at once.</summary>
    public static StockSounds Create(Volumes? playVolumes = null)
    {
        var sounds = new StockSounds(playVolumes);
        foreach (var _ in sounds.Build()) { }
        return sounds;
    }

    /// <summary>Synthesizes the set; each step yields the share done so far. The music, the longest step, comes last.</summary>
    public IEnumerable<float> Build()
    {
        var v = PlayVolumes;
        Clicks = new AudioClip[4];
        for (var i = 0; i < Clicks.Length; i++) Clicks[i] = MakeClick(i, v.Click);
        yield return 0.1f;

        Whooshes = new AudioClip[3];
        for (var i = 0; i < Whooshes.Length; i++) Whooshes[i] = MakeWhoosh(i, v.Whoosh);
        yield return 0.2f;

        Hits = new AudioClip[s_HitScale.Length];
        for (var i = 0; i < Hits.Length; i++)
            Hits[i] = Effect($"Hit {i}", Synth.Pluck(Synth.Midi(s_HitScale[i]), 0.45f, 1f, 0.994f, seed: 20 + i), v.Hit);
        yield return 0.35f;

        CoinCount = Effect("Coin count", Synth.Concat(
            Synth.Tone(Synth.Midi(83), 0.07f, Waveform.Square, Envelope.Percussive(0.07f), 0.25f),
            Synth.Tone(Synth.Midi(88), 0.25f, Waveform.Square, Envelope.Percussive(0.25f), 0.25f)), v.CoinCount);
        MoreLives = Effect("More lives", Arpeggio([76, 72, 67, 64], 0.11f, Waveform.Triangle, 0.5f), v.MoreLives);
        Win = Effect("Win", Synth.Concat(
            Arpeggio([72, 76, 79], 0.1f, Waveform.Triangle, 0.45f),
            Synth.Chord([Synth.Midi(72), Synth.Midi(76), Synth.Midi(79), Synth.Midi(84)], 0.7f, Waveform.Triangle, new Envelope(0.01f, 0.3f, 0.4f, 0.35f), 0.7f)), v.GameEnd);
        Lose = Effect("Lose", Synth.Glide(Synth.Midi(67), Synth.Midi(55), 0.8f, Waveform.Saw, new Envelope(0.01f, 0.2f, 0.5f, 0.4f), 0.3f), v.GameEnd);
        Place = Effect("Place", Synth.Mix(
            Synth.Tone(Synth.Midi(79), 0.09f, Waveform.Triangle, Envelope.Percussive(0.085f), 0.6f),
            Synth.Noise(0.02f, Envelope.Percussive(0.018f), 0.15f, 0.4f, seed: 30)), v.Place);
        HeartLost = Effect("Heart lost", Synth.Glide(Synth.Midi(76), Synth.Midi(69), 0.3f, Waveform.Triangle, new Envelope(0.005f, 0.1f, 0.5f, 0.15f), 0.5f), v.Heart);
        HeartGained = Effect("Heart gained", Arpeggio([79, 84], 0.13f, Waveform.Triangle, 0.5f), v.Heart);
        yield return 0.5f;

        // The music is most of the work: one bar per step keeps each step short.
        var music = new MusicBuilder(96f, MUSIC_BARS * 4);
        for (var bar = 0; bar < MUSIC_BARS; bar++)
        {
            AddMusicBar(music, bar);
            yield return 0.5f + 0.5f * (bar + 1) / (MUSIC_BARS + 1);
        }
        Music = music.Build("Music", MUSIC_LUFS - Decibels(v.Music));
        yield return 1f;
    }

    /// <summary>
    /// The clip levelled so that, played at <paramref name="playVolume"/>, it peaks at <see cref="EFFECT_LUFS"/>
    /// of loudness, less <paramref name="under"/> LU.
    /// </summary>
    public static AudioClip Effect(string name, float[] samples, float playVolume = 1f, double under = 0) =>
        new(name, Synth.LevelTo(samples, EFFECT_LUFS - under - Decibels(playVolume), EFFECT_PEAK));

    static double Decibels(float volume) => 20.0 * Math.Log10(Math.Max(volume, 1e-4f));

    static AudioClip MakeClick(int variant, float playVolume)
    {
        var pitch = 1500f + 350f * variant;
        var blip = Synth.Tone(pitch, 0.05f, Waveform.Sine, Envelope.Percussive(0.045f), 0.6f);
        var tick = Synth.Noise(0.012f, Envelope.Percussive(0.01f), 0.25f, 0.7f, seed: variant + 1);
        return Effect($"Click {variant}", Synth.Mix(blip, tick), playVolume);
    }

    /// <summary>
    /// Air rushing past: noise swelling in and dying away within a quarter of a second or so, softly
    /// saturated so that it carries its loudness with a lower peak (it is played quietly).
    /// </summary>
    static AudioClip MakeWhoosh(int variant, float playVolume)
    {
        var noise = Synth.Noise(0.24f + 0.03f * variant, new Envelope(0.04f, 0.2f, 0f, 0f), 1f, 0.18f + 0.04f * variant, seed: 10 + variant);
        Synth.Normalize(noise, 1f);
        for (var i = 0; i < noise.Length; i++) noise[i] = MathF.Tanh(2.5f * noise[i]);
        return Effect($"Whoosh {variant}", noise, playVolume, WHOOSH_UNDER_LU);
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
    /// bass and a light beat, on the chords C – A minor – F – G, two bars each. Its weight is in the middle,
    /// where small speakers play it: the arpeggio leads, the bass is an octave up from a sub-bass and a
    /// triangle (whose overtones carry it where its root cannot be heard), and the beat is a soft knock.
    /// </summary>
    static void AddMusicBar(MusicBuilder music, int bar)
    {
        var chord = s_MusicChords[bar / 2];
        var start = bar * 4f;
        if (bar % 2 == 0) music.Chord(start, chord, 8.6f, Waveform.Triangle, new Envelope(0.3f, 0.5f, 0.85f, 0.6f), 0.22f);
        music.Note(start, chord[0] - 12, 4f, Waveform.Triangle, new Envelope(0.02f, 0.6f, 0.8f, 0.3f), 0.08f);
        for (var eighth = 0; eighth < 8; eighth++)
        {
            // The upper octave rings shorter (the string's loop turns over twice as often), so it is plucked harder.
            var upper = eighth >= 4;
            var note = chord[eighth % 3] + (upper ? 12 : 0);
            music.Pluck(start + eighth * 0.5f, note, 1f, upper ? 0.42f : 0.3f);
            music.Hat(start + eighth * 0.5f, eighth % 2 == 0 ? 0.05f : 0.03f);
        }
        music.Kick(start, 0.12f).Kick(start + 2f, 0.12f);
    }
}
