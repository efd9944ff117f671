using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>The meter against sounds whose loudness, pitch and clicks are known beforehand.</summary>
public class AudioMeasureTests
{
    static float[] Stereo(float[] left, float[]? right = null)
    {
        var stereo = new float[left.Length * 2];
        for (var i = 0; i < left.Length; i++)
        {
            stereo[2 * i] = left[i];
            stereo[2 * i + 1] = right is null ? left[i] : right[i];
        }
        return stereo;
    }

    static float[] Sine(float hz, float seconds, float amplitude) => Synth.Tone(hz, seconds, Waveform.Sine, new Envelope(0f, 0f, 1f, 0f), amplitude);

    [Fact]
    public void A_full_scale_997_Hz_tone_in_one_channel_reads_minus_3_LUFS_and_20_dB_down_reads_20_less()
    {
        var tone = Sine(997f, 3f, 1f);
        var silent = new float[tone.Length];
        Assert.Equal(-3.01, AudioMeasure.MomentaryMax(Stereo(tone, silent)), 1);
        Assert.Equal(-3.01, AudioMeasure.Integrated(Stereo(tone, silent)), 1);
        Assert.Equal(-20.0, AudioMeasure.Integrated(Stereo(Sine(997f, 3f, 0.1f))), 1);
    }

    [Fact]
    public void Integrated_loudness_leaves_out_silence_and_momentary_takes_the_loudest_400_ms()
    {
        var quiet = Sine(997f, 4f, 0.05f);
        var burst = Sine(997f, 0.5f, 0.5f);
        var sound = Stereo(Synth.Concat(quiet, new float[AudioClip.SampleRate * 4], burst));

        Assert.Equal(-6.0, AudioMeasure.MomentaryMax(sound), 1);
        // The burst is short beside the quiet tone, and the silence between counts for nothing.
        var quietAlone = AudioMeasure.Integrated(Stereo(quiet));
        Assert.InRange(AudioMeasure.Integrated(sound), quietAlone, quietAlone + 12.0);
        Assert.Equal(AudioMeasure.SILENT_LUFS, AudioMeasure.Integrated(new float[AudioClip.SampleRate * 2]));
    }

    [Theory]
    [InlineData(Waveform.Sine, false, 1)]      // a note cut dead mid-swing
    [InlineData(Waveform.Sine, true, 0)]       // the same note faded out over 30 ms
    [InlineData(Waveform.Triangle, false, 1)]  // a triangle's corners come every period: only its cut counts
    [InlineData(Waveform.Triangle, true, 0)]
    [InlineData(Waveform.Square, true, 0)]     // nor do a square's edges
    public void A_click_is_a_lone_leap_not_the_corners_a_wave_has_every_period(Waveform waveform, bool faded, int clicks)
    {
        var note = Synth.Tone(523.25f, 0.2f, waveform, new Envelope(0.005f, 0f, 1f, faded ? 0.03f : 0f), 0.3f);
        // Cut a little way into a period, where the wave is far from zero.
        var cut = note.AsSpan(0, note.Length - 21).ToArray();
        var sound = Synth.Concat(cut, new float[4410]);

        Assert.Equal(clicks, AudioMeasure.Clicks(sound, stride: 1).Count);
        Assert.Empty(AudioMeasure.Clicks(Synth.Noise(0.5f, null, 0.5f, 0.9f), stride: 1));
    }

    [Fact]
    public void The_share_below_150_Hz_tells_a_bass_note_from_a_middle_one()
    {
        var bass = Sine(65f, 1f, 0.5f);
        var middle = Sine(523f, 1f, 0.5f);
        Assert.InRange(AudioMeasure.ShareBelow(Stereo(bass), 150), 0.9, 1.0);
        Assert.InRange(AudioMeasure.ShareBelow(Stereo(middle), 150), 0.0, 0.01);
        Assert.InRange(AudioMeasure.ShareBelow(Stereo(Synth.Mix(bass, middle)), 150), 0.45, 0.55);
    }
}
