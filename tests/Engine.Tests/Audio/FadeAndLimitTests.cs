/*
 * Checks how playing sounds end and how overlapping ones are held down, by reading back the
 * samples that were put out. Setup builds a headless host with a recorder and one source; a test
 * then plays clips, steps frames and compares the recording with values worked out by hand. The
 * length of the recording has to be read before the action under test, because Left cuts the
 * recording at that point.
 */
using Engine.Audio;
using Engine.Headless;

namespace Engine.Tests.Audio;

/// <summary>Stopping without a click, ending the application without a click, and a pile-up of clips held down.</summary>
public class FadeAndLimitTests
{
    /// <summary>
    /// With a constant sample value the output is simply that value times the gains, so a fade can
    /// be read straight off the recording.
    /// </summary>
    static AudioClip Level(string name, float level, float seconds) =>
        new(name, Enumerable.Repeat(level, (int)(seconds * AudioClip.SampleRate)).ToArray());

    static (HeadlessHost Host, AudioRecorder Recorder, AudioSource Source) Setup()
    {
        // At 44100 Hz a frame of 1/60 second is 735 samples per channel, which the step counts in
        // the tests rely on.
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var recorder = AudioRecorder.Attach(host);
        recorder.KeepSound = true;
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        host.Step();
        return (host, recorder, source);
    }

    /// <summary>The left channel from <paramref name="from"/> on.</summary>
    static float[] Left(AudioRecorder recorder, int from = 0) => recorder.Sound.Skip(from * 2).Where((_, i) => i % 2 == 0).ToArray();

    [Fact]
    public void A_fade_out_stops_the_source_at_once_and_lowers_its_sound_in_a_straight_line_to_silence()
    {
        var (host, recorder, source) = Setup();
        using var _ = host;
        source.Volume = 0.5f;
        source.Clip = Level("hum", 0.8f, 5f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Level("tone", 0.2f, 5f));
        host.Step(3);
        // Left and right samples alternate in Sound, so half its count is the position that Left
        // expects.
        var stop = recorder.Sound.Count / 2;

        source.FadeOut(0.05f);
        Assert.False(source.IsPlaying);
        // Free to start again at once, while the old sound dies away beside it.
        source.PlayOneShot(Level("next", 0.1f, 0.01f));
        // Six frames give 4410 samples per channel, well past the fade of about 2205.
        host.Step(6);

        var tail = Left(recorder, stop);
        var fade = (int)(0.05f * AudioClip.SampleRate);
        // The fade has barely begun here: 0.5 × (0.8 + 0.2) from the old sounds plus 0.5 × 0.1
        // from the new one. By the middle the new one, 441 samples long, is over and half of 0.5
        // remains.
        Assert.Equal(0.55f, tail[0], 2);
        Assert.Equal(0.25f, tail[fade / 2], 2);
        Assert.True(tail[fade] < 0.001f, $"{tail[fade]} left after the fade");
        Assert.All(tail[(fade + 10)..], s => Assert.Equal(0f, s));
        Assert.Equal(0, host.Runtime.Audio.ActiveVoiceCount);
        // Past the short one-shot, which starts and ends square on purpose, the fade itself has no leap.
        Assert.Empty(AudioMeasure.Clicks(tail.AsSpan(500).ToArray(), stride: 1));
    }

    [Fact]
    public void Sound_turned_off_during_a_fade_is_silent_at_once_and_a_plain_stop_still_cuts()
    {
        var (host, recorder, source) = Setup();
        using var _ = host;
        source.Clip = Level("hum", 0.5f, 5f);
        source.Play();
        host.Step(3);
        source.FadeOut(0.05f);
        host.Runtime.Audio.ListenerVolume = 0f;
        // The fade lasts three frames, so after two it is still under way and the silence has to
        // come from the listener volume.
        host.Step(2);
        Assert.Equal(0f, recorder.LastFramePeak);
        host.Step(3);

        host.Runtime.Audio.ListenerVolume = 1f;
        source.Play();
        host.Step(2);
        source.Stop();
        host.Step();
        Assert.Equal(0f, recorder.LastFramePeak);
    }

    [Fact]
    public void At_shutdown_the_sound_dies_away_through_the_output_instead_of_stopping_mid_block()
    {
        var (host, recorder, source) = Setup();
        source.Clip = Level("hum", 0.5f, 5f);
        source.Play();
        host.Step(3);
        var end = recorder.Sound.Count / 2;

        // Disposes the runtime alone, so the recording can still be examined before the host
        // itself goes at the end.
        host.Runtime.Dispose();

        var tail = Left(recorder, end);
        var fade = (int)(AudioSystem.SHUTDOWN_FADE_SECONDS * AudioClip.SampleRate);
        Assert.True(tail.Length >= fade, $"only {tail.Length} frames came out after the end");
        Assert.Equal(0.25f, tail[fade / 2], 2);
        Assert.Equal(0f, tail[^1]);
        Assert.Empty(AudioMeasure.Clicks(tail, stride: 1));
        host.Dispose();
    }

    static readonly AudioClip s_Pluck = new("pluck", Synth.Pluck(660f, 0.4f, 0.5f, 0.995f));

    [Theory]
    [InlineData(0)]    // every clip in the same frame
    [InlineData(2)]    // a clip every other frame
    [InlineData(6)]    // every 100 ms
    public void A_stack_limit_holds_a_pile_up_near_one_clip_and_leaves_a_clip_alone_as_it_is(int framesApart)
    {
        // Each call plays into a fresh host, so no sound carries over between measurements. The 60
        // closing frames, one second, let the last 0.4 second pluck ring out.
        double Loudness(float? limit, int clips)
        {
            var (host, recorder, source) = Setup();
            using var _ = host;
            source.StackLimit = limit;
            for (var i = 0; i < clips; i++)
            {
                source.PlayOneShot(s_Pluck);
                host.Step(framesApart);
            }
            host.Step(60);
            return AudioMeasure.MomentaryMax(recorder.Sound.ToArray());
        }

        var alone = Loudness(null, 1);
        Assert.Equal(alone, Loudness(0.5f, 1), 6);
        // This is the control: without a real pile-up here, the range check on the limited run
        // would prove nothing.
        Assert.True(Loudness(null, 10) > alone + 6, "ten plucks should pile up well above one without a limit");
        Assert.InRange(Loudness(0.5f, 10), alone, alone + 2.5);
    }
}
