using Engine.Audio;
using Tollipan;

namespace Game.Tests.Audio;

/// <summary>The hit sounds heard as sound: their pitch is measured from the samples, not read from the note list.</summary>
public class ShapeHitClipsTests
{
    [Fact]
    public void Consumable_hits_climb_a_pentatonic_scale_over_two_octaves_in_at_least_twelve_steps()
    {
        var clips = ShapeHitClips.Consumable();
        Assert.True(clips.Length >= 12, $"{clips.Length} clips make too short a phrase");

        var semitones = clips.Select(c => Semitones(Pitch(c.Samples))).ToArray();
        for (var i = 1; i < semitones.Length; i++)
        {
            // A pentatonic scale moves by a whole tone or a minor third: never a half step, never a leap.
            var step = semitones[i] - semitones[i - 1];
            Assert.True(step is > 1.4 and < 3.6, $"from clip {i - 1} to clip {i} the pitch moves {step:0.00} semitones ({string.Join(", ", semitones.Select(s => (s + 69).ToString("0.0")))})");
        }
        Assert.True(semitones[^1] - semitones[0] >= 23.5, $"the run spans only {semitones[^1] - semitones[0]:0.0} semitones");
    }

    [Fact]
    public void Every_hit_sound_is_short_and_softer_for_the_shapes_that_stay()
    {
        var consumable = ShapeHitClips.Consumable();
        var bumpers = ShapeHitClips.NonConsumable();
        Assert.All(consumable.Concat(bumpers), c => Assert.InRange(c.Length, 0.05f, 0.5f));
        Assert.True(bumpers.Max(Loudness) < consumable.Min(Loudness) - 1.0, "a knock should sit under the run");
        var lowestRun = Pitch(consumable[0].Samples);
        Assert.All(bumpers, c => Assert.True(Pitch(c.Samples) < lowestRun / 2f, "a knock should sound well below the run"));
    }

    /// <summary>The clip's loudest 400 ms, heard in both ears.</summary>
    static double Loudness(AudioClip clip)
    {
        var stereo = new float[clip.SampleCount * 2];
        for (var i = 0; i < clip.SampleCount; i++) stereo[2 * i] = stereo[2 * i + 1] = clip.Samples[i];
        return AudioMeasure.MomentaryMax(stereo);
    }

    static double Semitones(double hertz) => 12.0 * Math.Log2(hertz / 440.0);

    /// <summary>
    /// The fundamental by autocorrelation over 50 ms once the attack has settled: the shortest lag that matches almost as
    /// well as the best one, so a doubled period is not taken for the note.
    /// </summary>
    static float Pitch(ReadOnlySpan<float> samples)
    {
        var start = AudioClip.SampleRate / 20;
        var window = AudioClip.SampleRate / 20;
        int minLag = AudioClip.SampleRate / 3000, maxLag = AudioClip.SampleRate / 60;
        // Measured about the window's mean, so that an offset cannot pass for a match at every lag.
        var mean = 0.0;
        for (var i = start; i < start + window + maxLag; i++) mean += samples[i];
        mean /= window + maxLag;
        var scores = new double[maxLag + 1];
        var best = 0.0;
        for (var lag = minLag; lag <= maxLag; lag++)
        {
            double sum = 0, energy = 0;
            for (var i = start; i < start + window; i++)
            {
                sum += (samples[i] - mean) * (samples[i + lag] - mean);
                energy += (samples[i] - mean) * (samples[i] - mean);
            }
            scores[lag] = sum / energy;
            best = Math.Max(best, scores[lag]);
        }
        for (var lag = minLag + 1; lag < maxLag; lag++)
            if (scores[lag] >= 0.9 * best && scores[lag] >= scores[lag - 1] && scores[lag] >= scores[lag + 1])
            {
                // Between samples: the top of the parabola through the peak and its neighbours.
                var (l, c, r) = (scores[lag - 1], scores[lag], scores[lag + 1]);
                var shift = (l - r) / (2 * (l - 2 * c + r));
                return (float)(AudioClip.SampleRate / (lag + (double.IsFinite(shift) ? shift : 0)));
            }
        throw new InvalidOperationException("no pitch found");
    }
}
