/*
 * Plays sounds on a headless host and measures what the mixer sends out, as caught by an
 * AudioRecorder. Setup supplies the host, the recorder and one source; Level makes clips whose
 * samples all hold one value, so an expected peak is simply the sum of each level times its
 * volumes. Tests start sounds, step frames, then read the last frame's peak, the peak since the
 * last reset, or the whole recording. The recording is kept only once KeepSound is set, and holds
 * left and right samples in turn, so its count is halved to get a position in time.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Headless;

namespace Engine.Tests.Audio;

public class AudioSystemTests
{
    // A constant level makes the mixed sum readable straight from the peak.
    static AudioClip Level(string name, float level, float seconds) =>
        new(name, Enumerable.Repeat(level, (int)(seconds * AudioClip.SampleRate)).ToArray());

    /// <summary>
    /// The caller owns the host and must dispose of it. The recorder is attached before anything
    /// plays, and the one step lets the new source start.
    /// </summary>
    static (HeadlessHost Host, AudioRecorder Recorder, AudioSource Source) Setup()
    {
        var host = new HeadlessHost();
        var recorder = AudioRecorder.Attach(host);
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        host.Step();
        return (host, recorder, source);
    }

    [Fact]
    public void Two_one_shots_overlap_and_their_levels_add()
    {
        var (host, recorder, source) = Setup();
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes of the host.
        using var _ = host;
        var first = Level("first", 0.25f, 1f);
        var second = Level("second", 0.25f, 0.2f);

        source.PlayOneShot(first, 0.8f);
        host.Step(5);
        // 0.25 at volume 0.8 makes 0.2; the second clip then adds its full 0.25, for 0.45.
        Assert.Equal(0.2f, recorder.LastFramePeak, 3);

        source.PlayOneShot(second);
        host.Step();
        Assert.Equal(2, host.Runtime.Audio.ActiveVoiceCount);
        Assert.Equal(0.45f, recorder.LastFramePeak, 3);
        Assert.True(source.IsPlaying);

        Assert.Collection(recorder.Played,
            p => { Assert.Equal("first", p.ClipName); Assert.Equal(0.8f, p.Volume); Assert.True(p.OneShot); },
            p => { Assert.Equal("second", p.ClipName); Assert.Equal(1f, p.Volume); });
        // Five frames were stepped between the two calls.
        Assert.Equal(5, recorder.Played[1].Frame - recorder.Played[0].Frame);

        // Longer than the second clip's 0.2 s but within the first's 1 s, so only the first is
        // left.
        host.RunSeconds(0.3f);
        Assert.Equal(1, host.Runtime.Audio.ActiveVoiceCount);
        Assert.Equal(0.2f, recorder.LastFramePeak, 3);
    }

    [Fact]
    public void Play_restarts_the_main_clip_instead_of_layering_it()
    {
        var (host, recorder, source) = Setup();
        using var _ = host;
        source.Clip = Level("music", 0.3f, 1f);
        source.Play();
        host.Step(3);
        source.Play();
        host.Step();
        Assert.Equal(1, host.Runtime.Audio.ActiveVoiceCount);
        // Layered, the two would read 0.6.
        Assert.Equal(0.3f, recorder.LastFramePeak, 3);
        // Both starts are recorded, even though the second replaced the first.
        Assert.Equal(2, recorder.Played.Count);
        Assert.False(recorder.Played[0].OneShot);
    }

    [Fact]
    public void Listener_volume_zero_silences_music_and_one_shots_until_raised_again()
    {
        var (host, recorder, source) = Setup();
        using var _ = host;
        source.Clip = Level("music", 0.5f, 0.5f);
        source.Loop = true;
        source.Play();
        host.Step(2);
        Assert.True(recorder.Peak > 0.4f);

        host.Runtime.Audio.ListenerVolume = 0f;
        host.Step(); // the gain fades down across one block
        source.PlayOneShot(Level("click", 0.5f, 0.1f));
        // Forgets the frames before the mute, so that the peak below covers muted time only.
        recorder.ResetPeak();
        host.RunSeconds(1f);
        Assert.Equal(0f, recorder.Peak);
        // One second is two rounds of the 0.5 s loop, so its voice must go on counting time while
        // silent.
        Assert.True(source.IsPlaying, "muted music keeps its place in the loop");

        host.Runtime.Audio.ListenerVolume = 1f;
        host.Step(2);
        // The click lasted 0.1 s and ran out while muted, so only the music comes back.
        Assert.Equal(0.5f, recorder.LastFramePeak, 3);
    }

    /// <summary>
    /// Each expected peak is the clip's 0.4 times the volume for its kind: 0.4 at an effects volume
    /// of 0.25 gives 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.2f, 0.4f)]
    [InlineData(1f, 0.25f, 0.4f, 0.1f)]
    [InlineData(0f, 1f, 0f, 0.4f)]
    public void Music_and_effects_volumes_each_scale_their_own_sounds_only(float music, float effects, float musicPeak, float effectsPeak)
    {
        var (host, recorder, effectsSource) = Setup();
        using var _ = host;
        var musicSource = new SceneObject("Music").AddComponent<AudioSource>();
        // This flag decides which of the two volumes applies; a source is an effect without it.
        musicSource.IsMusic = true;
        host.Runtime.Audio.MusicVolume = music;
        host.Runtime.Audio.EffectsVolume = effects;
        host.Step();

        musicSource.Clip = Level("music", 0.4f, 1f);
        musicSource.Play();
        host.Step(2);
        var musicAlone = recorder.LastFramePeak;
        musicSource.Stop();
        effectsSource.PlayOneShot(Level("click", 0.4f, 1f));
        host.Step(2);

        // Rounded because a tuple is compared exactly, with no tolerance for float error.
        Assert.Equal((musicPeak, effectsPeak), (MathF.Round(musicAlone, 3), MathF.Round(recorder.LastFramePeak, 3)));
    }

    [Fact]
    public void A_sound_played_at_a_point_is_an_effect_and_the_global_volume_still_mutes_both()
    {
        var (host, recorder, _) = Setup();
        using var __ = host;
        host.Runtime.Audio.EffectsVolume = 0.5f;
        host.Runtime.Audio.PlayClipAtPoint(Level("hit", 0.4f, 1f), Vector3.Zero);
        host.Step(2);
        // 0.4 times the effects volume of 0.5. Below, the listener volume wins although the other
        // two are raised to 1.
        Assert.Equal(0.2f, recorder.LastFramePeak, 3);

        host.Runtime.Audio.ListenerVolume = 0f;
        host.Runtime.Audio.EffectsVolume = 1f;
        host.Runtime.Audio.MusicVolume = 1f;
        host.Step(2);
        Assert.Equal(0f, recorder.LastFramePeak);
    }

    [Fact]
    public void A_volume_turned_down_in_the_frame_a_sound_starts_lets_none_of_it_through()
    {
        // Music started as a scene comes in, the stored "sound off" applied by a component starting after it.
        var (host, recorder, source) = Setup();
        using var _ = host;
        source.Clip = Level("music", 0.5f, 1f);
        source.Play();
        // No block has been mixed yet, so there is no earlier level to fade down from: the first
        // block must already be silent.
        host.Runtime.Audio.ListenerVolume = 0f;
        recorder.ResetPeak();
        host.Step(3);
        Assert.Equal(0f, recorder.Peak);
    }

    [Fact]
    public void A_clip_ends_unless_it_loops_and_stop_ends_one_shots_too()
    {
        var (host, _, source) = Setup();
        using var __ = host;
        source.Clip = Level("short", 0.1f, 0.1f);
        source.Play();
        host.RunSeconds(0.2f);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        source.PlayOneShot(Level("long", 0.1f, 5f));
        host.RunSeconds(1f);
        Assert.True(source.IsPlaying);
        // The looping clip and the long one-shot each hold a voice, and both belong to this
        // source, so one Stop ends both without waiting for a frame.
        Assert.Equal(2, host.Runtime.Audio.ActiveVoiceCount);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Runtime.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sound_and_a_disabled_source_refuses_to_play()
    {
        var (host, _, source) = Setup();
        using var _ = host;
        source.Clip = Level("music", 0.1f, 2f);
        source.Play();
        source.SceneObject.SetActive(false);
        // Takes effect inside SetActive, before another frame runs.
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.False(source.IsPlaying);
        // Refusal is a warning that names the object, not an exception, so a game calling Play at
        // a bad time carries on.
        Assert.Contains("Audio source on 'Speaker' cannot play while it is disabled", host.Log.At(LogLevel.Warning));
    }

    /// <summary>
    /// x and y are offsets from the listener. Full volume reaches 5 units; past that the level
    /// falls as 5 divided by the distance, so 20 units give 0.4 × 5 / 20 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 0.4f)]     // fully right, within full-volume range
    [InlineData(-5f, 0f, 0.4f, 0f)]    // fully left
    [InlineData(0f, 3f, 0.4f, 0.4f)]   // straight ahead: centred
    [InlineData(0f, 20f, 0.1f, 0.1f)]  // four times the full-volume range: a quarter of the level
    [InlineData(0f, 60f, 0f, 0f)]      // beyond the farthest distance: silent
    public void Play_at_point_pans_and_attenuates_from_the_listener(float x, float y, float left, float right)
    {
        var (host, recorder, _) = Setup();
        using var __ = host;
        // Away from the origin, so that using the clip's position without subtracting the
        // listener's would give wrong numbers.
        host.Runtime.Audio.ListenerPosition = new Vector2(10f, -2f);
        AudioSource.PlayClipAtPoint(Level("ping", 0.4f, 0.2f), new Vector3(10f + x, -2f + y, 0f));
        host.Step();
        Assert.Equal(left, recorder.PeakLeft, 3);
        Assert.Equal(right, recorder.PeakRight, 3);
        Assert.True(recorder.Played.Single().Positional);

        host.RunSeconds(0.3f);
        Assert.Equal(0, host.Runtime.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_spatial_blend_of_zero_ignores_where_the_source_is()
    {
        var (host, recorder, source) = Setup();
        using var _ = host;
        // Far enough to be silent if position counted, as the 60-unit case above shows; at a blend
        // of 0 both channels get the full level.
        source.Transform.Position = new Vector3(60f, 0f, 0f);
        source.PlayOneShot(Level("flat", 0.3f, 0.5f));
        host.Step();
        Assert.Equal(0.3f, recorder.PeakLeft, 3);
        Assert.Equal(0.3f, recorder.PeakRight, 3);

        source.SpatialBlend = 1f;
        // The new blend reaches the voice that is already playing; the second frame lets its gain
        // finish moving.
        host.Step(2);
        Assert.Equal(0f, recorder.LastFramePeak, 3);
    }

    [Fact]
    public void Without_an_output_voices_still_end_on_time()
    {
        // No recorder here: voices must use up their time by the frames alone. The 0.5 s clip is
        // alive at 0.4 s and gone by 0.55 s.
        using var host = new HeadlessHost();
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.PlayOneShot(Level("click", 0.2f, 0.5f));
        host.RunSeconds(0.4f);
        Assert.True(source.IsPlaying);
        host.RunSeconds(0.15f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void When_every_voice_is_busy_the_oldest_one_shot_gives_way_but_music_never_does()
    {
        var (host, recorder, source) = Setup();
        using var _ = host;
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.Clip = Level("music", 0.01f, 1f);
        music.Loop = true;
        // Started first, the music is the oldest voice of all, so a rule that looked at age alone
        // would drop it.
        music.Play();
        for (var i = 0; i < AudioMixer.VoiceCount + 5; i++) source.PlayOneShot(Level($"shot {i}", 0.01f, 5f));
        Assert.Equal(AudioMixer.VoiceCount, host.Runtime.Audio.ActiveVoiceCount);
        Assert.True(music.IsPlaying);
        // One music start and VoiceCount + 5 shots. Six found no free voice and pushed out an
        // older shot, yet every start is recorded.
        Assert.Equal(AudioMixer.VoiceCount + 6, recorder.Played.Count);
    }

    /// <summary>
    /// Two clips of this level play together, so the sum is twice the first number. Up to 0.9 it
    /// passes unchanged; above that the curve flattens towards 1.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.8f)]     // under the knee: the sum as it is
    [InlineData(0.45f, 0.9f)]    // at the knee
    [InlineData(0.5f, 0.976f)]   // 1.0 bent under full scale
    [InlineData(2f, 1f)]         // 4.0: as near full scale as a float gets, never over it
    public void Sounds_that_add_up_past_full_scale_are_bent_under_it_not_cut_flat(float each, float expected)
    {
        var (host, recorder, source) = Setup();
        using var _ = host;
        source.PlayOneShot(Level("one", each, 1f));
        source.PlayOneShot(Level("two", each, 1f));
        host.Step(3);
        Assert.Equal(expected, recorder.LastFramePeak, 3);
        Assert.True(recorder.Peak <= 1f);
    }

    [Fact]
    public void Sixteen_bit_frames_round_and_clip()
    {
        Span<short> pcm = stackalloc short[4];
        AudioMixer.ToPcm16([0.5f, -1f, 2f, -3f], pcm);
        // Full scale is 32767 both ways, so -32768 does not occur. 0.5 makes 16383.5, which rounds
        // up to 16384, and 2 and -3 are clipped.
        Assert.Equal([16384, -32767, 32767, -32767], pcm.ToArray());
    }

    /// <summary>
    /// NaN is neither below 0 nor above 1, so a range check that only looks for those two would let
    /// it in.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    public void A_volume_that_is_not_a_number_is_refused(float volume)
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => source.Volume = volume);
        Assert.Contains("Volume must be a number from 0 to 1", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.Audio.ListenerVolume = volume);
    }

    // ---- stopping without a click, ending the application without a click, a pile-up of clips held down ----

    /// <summary>The left channel from <paramref name="from"/> on.</summary>
    static float[] Left(AudioRecorder recorder, int from = 0) => recorder.Sound.Skip(from * 2).Where((_, i) => i % 2 == 0).ToArray();

    [Fact]
    public void A_fade_out_stops_the_source_at_once_and_lowers_its_sound_in_a_straight_line_to_silence()
    {
        var (host, recorder, source) = Setup();
        recorder.KeepSound = true;
        using var _ = host;
        source.Volume = 0.5f;
        source.Clip = Level("hum", 0.8f, 5f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Level("tone", 0.2f, 5f));
        host.Step(3);
        // The frame where the fade will begin, taken before it starts; everything checked below is
        // counted from here.
        var stop = recorder.Sound.Count / 2;

        source.FadeOut(0.05f);
        // The source is free straight away, though its old voices go on sounding until the fade
        // ends.
        Assert.False(source.IsPlaying);
        // Free to start again at once, while the old sound dies away beside it.
        source.PlayOneShot(Level("next", 0.1f, 0.01f));
        host.Step(6);

        var tail = Left(recorder, stop);
        var fade = (int)(0.05f * AudioClip.SampleRate);
        // At volume 0.5 the hum gives 0.4, the tone 0.1 and the new clip 0.05. Halfway through the
        // fade the new clip is over and the first two are down to half of 0.5.
        Assert.Equal(0.55f, tail[0], 2);
        Assert.Equal(0.25f, tail[fade / 2], 2);
        Assert.True(tail[fade] < 0.001f, $"{tail[fade]} left after the fade");
        // The margin of 10 samples absorbs rounding at the end of the fade; after it the output
        // must be exactly zero.
        Assert.All(tail[(fade + 10)..], s => Assert.Equal(0f, s));
        Assert.Equal(0, host.Runtime.Audio.ActiveVoiceCount);
        // Past the short one-shot, which starts and ends square on purpose, the fade itself has no leap.
        Assert.Empty(AudioMeasure.Clicks(tail.AsSpan(500).ToArray(), stride: 1));
    }

    [Fact]
    public void Sound_turned_off_during_a_fade_is_silent_at_once_and_a_plain_stop_still_cuts()
    {
        var (host, recorder, source) = Setup();
        recorder.KeepSound = true;
        using var _ = host;
        source.Clip = Level("hum", 0.5f, 5f);
        source.Play();
        host.Step(3);
        source.FadeOut(0.05f);
        host.Runtime.Audio.ListenerVolume = 0f;
        // Two frames are about 0.033 s, less than the 0.05 s fade, so the silence here comes from
        // the volume and not from the fade having ended.
        host.Step(2);
        Assert.Equal(0f, recorder.LastFramePeak);
        host.Step(3);

        host.Runtime.Audio.ListenerVolume = 1f;
        source.Play();
        host.Step(2);
        // Unlike FadeOut, Stop leaves nothing to hear in the very next frame.
        source.Stop();
        host.Step();
        Assert.Equal(0f, recorder.LastFramePeak);
    }

    [Fact]
    public void At_shutdown_the_sound_dies_away_through_the_output_instead_of_stopping_mid_block()
    {
        var (host, recorder, source) = Setup();
        recorder.KeepSound = true;
        // Disposing of the runtime is the step under test, so the host is not held by a using and
        // is disposed of at the end.
        source.Clip = Level("hum", 0.5f, 5f);
        source.Play();
        host.Step(3);
        var end = recorder.Sound.Count / 2;

        // No frame is stepped after this, so the whole fade has to reach the output before Dispose
        // returns.
        host.Runtime.Dispose();

        var tail = Left(recorder, end);
        var fade = (int)(AudioSystem.SHUTDOWN_FADE_SECONDS * AudioClip.SampleRate);
        Assert.True(tail.Length >= fade, $"only {tail.Length} frames came out after the end");
        // Halfway down a straight line from 0.5.
        Assert.Equal(0.25f, tail[fade / 2], 2);
        Assert.Equal(0f, tail[^1]);
        Assert.Empty(AudioMeasure.Clicks(tail, stride: 1));
        host.Dispose();
    }

    /// <summary>
    /// Made once and shared, so that each run measures the same samples.
    /// </summary>
    static readonly AudioClip s_Pluck = new("pluck", Synth.Pluck(660f, 0.4f, 0.5f, 0.995f));

    [Theory]
    [InlineData(0)]    // every clip in the same frame
    [InlineData(2)]    // a clip every other frame
    [InlineData(6)]    // every 100 ms
    public void A_stack_limit_holds_a_pile_up_near_one_clip_and_leaves_a_clip_alone_as_it_is(int framesApart)
    {
        // Builds a fresh host per call, so no voice or limiter state carries over from one
        // measurement to the next. A null limit means none.
        double Loudness(float? limit, int clips)
        {
            var (host, recorder, source) = Setup();
            recorder.KeepSound = true;
            using var _ = host;
            source.StackLimit = limit;
            for (var i = 0; i < clips; i++)
            {
                source.PlayOneShot(s_Pluck);
                // With 0 no frame runs, so all the clips start in the same one.
                host.Step(framesApart);
            }
            // Another second, so that the last clip dies away and the meter's 400 ms windows cover
            // it.
            host.Step(60);
            return AudioMeasure.MomentaryMax(recorder.Sound.ToArray());
        }

        var alone = Loudness(null, 1);
        // Equal to six decimals: a clip on its own must pass through the limit untouched.
        Assert.Equal(alone, Loudness(0.5f, 1), 6);
        // Guards the next check: if ten clips did not grow louder by themselves, holding them near
        // one would prove nothing.
        Assert.True(Loudness(null, 10) > alone + 6, "ten plucks should pile up well above one without a limit");
        Assert.InRange(Loudness(0.5f, 10), alone, alone + 2.5);
    }
}
