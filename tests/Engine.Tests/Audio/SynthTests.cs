/*
 * Checks the sample generators by measuring what they return: pitch, length, level, envelope
 * shape, mixing, looping and refused input. No host or audio output is involved, as the methods
 * under test hand back plain sample arrays or clips. The expected figures rest on a rate of 44100
 * samples a second, so 441 Hz is used where a period of exactly 100 samples makes the sums easy.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Counts steps from below zero to zero or above, one for each cycle. A wave that starts at
    /// zero has no earlier sample to rise from, so its first cycle can go uncounted; hence the 440
    /// to 442 allowed for 441 Hz.
    /// </summary>
    static int RisingZeroCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void A_tone_has_its_pitch_length_and_level(Waveform waveform)
    {
        // No attack, decay or release and a full sustain leave the wave at a constant level, so
        // its peak can be compared with the 0.5 asked for.
        var tone = Synth.Tone(441f, 1f, waveform, new Envelope(0f, 0f, 1f, 0f), 0.5f);
        Assert.Equal(AudioClip.SampleRate, tone.Length);
        Assert.InRange(RisingZeroCrossings(tone), 440, 442);
        Assert.InRange(tone.Max(), 0.49f, 0.5f);
    }

    [Fact]
    public void A_pluck_rings_at_its_pitch_and_dies_away()
    {
        var pluck = Synth.Pluck(441f, 1f, 1f, 0.99f);
        // Sums the products of samples lying lag apart; the sum is large when the sound repeats at
        // that distance and small when it does not.
        static float Correlation(float[] s, int lag)
        {
            var sum = 0f;
            for (var i = 0; i + lag < 8000; i++) sum += s[i] * s[i + lag];
            return sum;
        }
        // One period is 100 samples: the sound repeats there, not at half or a stray offset.
        Assert.True(Correlation(pluck, 100) > 2 * Math.Abs(Correlation(pluck, 50)));
        Assert.True(Correlation(pluck, 100) > 2 * Math.Abs(Correlation(pluck, 73)));
        var early = pluck.AsSpan(0, 4410).ToArray().Max(Math.Abs);
        // The last 4100 of the 44100 samples; a shorter pluck would make AsSpan throw.
        var late = pluck.AsSpan(40000, 4100).ToArray().Max(Math.Abs);
        Assert.True(late < early * 0.2f, $"early {early}, late {late}");
        // The same arguments have to give the same samples, element by element.
        Assert.Equal(pluck, Synth.Pluck(441f, 1f, 1f, 0.99f));
    }

    [Theory]
    [InlineData(67)]   // G4: a long line, where a lost half sample matters least
    [InlineData(81)]   // A5
    [InlineData(88)]   // E6: a line of 33 samples, where the whole-sample line was 50 cents sharp
    [InlineData(96)]   // C7: 21 samples
    [InlineData(100)]  // E7: 16 samples
    public void A_pluck_is_in_tune_within_a_cent_or_two_high_up_as_low_down(int midi)
    {
        var target = Synth.Midi(midi);
        var pluck = Synth.Pluck(target, 0.3f, 1f, 0.996f, seed: 3);

        // Skips the first 882 samples, the onset. The search range of a factor 1.5 either way
        // leaves out the octaves at 0.5 and 2, which a pitch measurement could mistake for the
        // note.
        var hz = AudioMeasure.Pitch(pluck.AsSpan(AudioClip.SampleRate / 50), target / 1.5, target * 1.5);

        Assert.InRange(AudioMeasure.Cents(hz, target), -2.0, 2.0);
    }

    [Theory]
    [InlineData(0.0f, 0f)]    // start of the attack
    [InlineData(0.05f, 0.5f)] // half way up
    [InlineData(0.1f, 1f)]    // top
    [InlineData(0.2f, 0.75f)] // half way down to the sustain level
    [InlineData(0.5f, 0.5f)]  // sustain
    [InlineData(0.9f, 0.25f)] // half way through the release
    public void The_envelope_rises_falls_holds_and_releases(float seconds, float level)
    {
        // A second of ones turns into the envelope itself: up until 0.1, down to 0.5 by 0.3, level
        // until 0.8, then down to zero at 1. The release is thus counted back from the end of the
        // samples.
        var samples = Enumerable.Repeat(1f, AudioClip.SampleRate).ToArray();
        new Envelope(0.1f, 0.2f, 0.5f, 0.2f).Apply(samples);
        Assert.Equal(level, samples[(int)(seconds * AudioClip.SampleRate)], 2);
    }

    [Fact]
    public void Mixing_adds_and_concatenation_appends()
    {
        float[] a = [0.1f, 0.2f, 0.3f];
        float[] b = [0.5f];
        // The result is as long as the longer input; past its end the shorter one adds nothing.
        Assert.Equal([0.6f, 0.2f, 0.3f], Synth.Mix(a, b));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.5f], Synth.Concat(a, b));
        var loop = new float[3];
        // Starting at index 2, the 1 lands in the last place and the 2 and 3 wrap to indices 0 and
        // 1.
        Synth.MixInto(loop, [1f, 2f, 3f], 2, wrap: true);
        Assert.Equal([2f, 3f, 1f], loop);
    }

    [Fact]
    public void A_music_note_that_rings_past_the_end_continues_at_the_start()
    {
        // Four beats at 120 a minute make 2 seconds. The note starts at beat 3.5, 0.25 seconds
        // before the end, so the rest of it has to sound at the start and be over by 0.5 seconds.
        var clip = new MusicBuilder(120f, 4).Note(3.5f, 69, 1f, Waveform.Sine, new Envelope(0f, 0f, 1f, 0f), 0.5f).Build("loop");
        Assert.Equal(2f, clip.Length, 3);
        var samples = clip.Samples;
        // Looks at two neighbouring samples because a sine may be passing through zero at one of
        // them.
        Assert.True(Math.Abs(samples[100]) > 0.01f || Math.Abs(samples[101]) > 0.01f, "the tail was dropped instead of wrapped");
        Assert.Equal(0f, samples[AudioClip.SampleRate / 2]);
    }

    [Fact]
    public void The_stock_set_builds_in_steps_and_every_clip_is_audible_without_clipping()
    {
        var sounds = new StockSounds();
        // ToList runs the steps to their end, before the clips are read below.
        var progress = sounds.Build().ToList();
        // Equal to its own sorted copy means that progress never falls, though a value may repeat.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
        AudioClip[] all = [.. sounds.Clicks, .. sounds.Whooshes, .. sounds.Hits, sounds.CoinCount, sounds.MoreLives, sounds.Win, sounds.Lose, sounds.Music];
        Assert.Equal(all.Length, all.Select(c => c.Name).Distinct().Count());
        Assert.All(all, c => Assert.InRange(c.Peak, 0.05f, 1f));
        Assert.True(sounds.Clicks.Length >= 4);
        Assert.True(sounds.Music.Length > 10f);
    }

    /// <summary>
    /// The upper bound is half the sample rate. NaN needs its own case because every ordering
    /// comparison with it is false, so a plain test for too low or too high would let it pass.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(30000f)]
    [InlineData(float.NaN)]
    public void A_frequency_out_of_range_is_refused_with_its_name(float frequency)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone(frequency, 0.1f));
        Assert.Equal("frequency", e.ParamName);
        Assert.Contains("A frequency must be above 0 and below 22050 Hz", e.Message);
    }
}
