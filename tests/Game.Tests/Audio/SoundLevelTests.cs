/*
 * Plays the game's own clips through a headless host and measures what the mixer puts out:
 * loudness, peak, pitch, and how the music ends. The clips are built once and shared, while xUnit
 * creates a new instance, and with it a new host and recorder, for each test. The loudness tests
 * go through Record, which waits for silence, plays one action and returns its samples for
 * AudioMeasure. The hit-run and fade tests also switch the recorder themselves, because they act
 * between the frames of one take.
 */
using Engine;
using Engine.Audio;
using Engine.Headless;
using Tollipan;
using Tollipan.EventManagement;
using Tollipan.Scenes;

namespace Game.Tests.Audio;

/// <summary>
/// The game's sounds as they come out of the mixer, played the way the game plays them (the shell's handler at
/// its volumes, the hits through the sound-effect player), measured as a loudness meter would.
/// </summary>
public sealed class SoundLevelTests : IDisposable
{
    static readonly Lazy<GameSounds> s_Sounds = new(() =>
    {
        var sounds = new GameSounds();
        // The building happens as the sequence is enumerated, so the loop runs it to the end for
        // its effects and ignores the steps it yields.
        foreach (var _ in sounds.Build()) { }
        return sounds;
    });

    readonly HeadlessHost m_Host = new(frameTime: 1f / 60f);
    readonly AudioRecorder m_Recorder;
    readonly SfxHandler m_Handler;
    readonly SFXAudioPlayer m_Effects;

    public SoundLevelTests()
    {
        m_Recorder = AudioRecorder.Attach(m_Host);
        ShellSoundsObject.Create(s_Sounds.Value.Shell);
        m_Effects = new SceneObject("Sound Effects").AddComponent<SFXAudioPlayer>();
        m_Host.Step();
        m_Handler = SfxHandler.Instance!;
        m_Handler.SetMusicSourceVolume(1f);
    }

    public void Dispose()
    {
        m_Recorder.Dispose();
        m_Host.Dispose();
    }

    /// <summary>What comes out while <paramref name="play"/> sounds alone, from its first frame until the mix is silent.</summary>
    float[] Record(Action play, int frames = 120)
    {
        // Stopped music fades out rather than ending at once, so ten frames (about 167 ms) pass
        // before the check that no voice is left. A leftover voice would be added to the next
        // measurement.
        m_Handler.PlayMusic(false);
        m_Host.Step(10);
        Assert.Equal(0, m_Host.Runtime.Audio.ActiveVoiceCount);
        m_Recorder.Sound.Clear();
        m_Recorder.KeepSound = true;
        play();
        m_Host.Step(frames);
        m_Recorder.KeepSound = false;
        return m_Recorder.Sound.ToArray();
    }

    void Hit(AudioClip clip) => Events.instance.Raise(new SFXAudioEvent(clip, null));

    [Fact]
    public void Every_effect_is_heard_within_3_dB_of_every_other_at_its_loudest_and_none_clips()
    {
        var hits = s_Sounds.Value.Hits;
        var effects = new List<(string Name, Action Play)>
        {
            ("click 0", () => m_Handler.PlayBtnSfx(0)),
            ("click 3", () => m_Handler.PlayBtnSfx(3)),
            ("coin count", m_Handler.PlayCoinCountSfx),
            ("more lives", m_Handler.PlayMoreLivesSfx),
            ("win", m_Handler.PlayGameWinSound),
            ("lose", m_Handler.GameLoseSound),
            ("place", m_Handler.PlayPlaceSfx),
            ("shot", m_Handler.PlayWhooshSfx),
            ("heart lost", m_Handler.PlayHeartLostSfx),
            ("heart gained", m_Handler.PlayHeartGainedSfx),
        };
        foreach (var (clip, i) in hits.Consumable.Select((c, i) => (c, i))) effects.Add(($"shape hit {i}", () => Hit(clip)));
        foreach (var (clip, i) in hits.NonConsumable.Select((c, i) => (c, i))) effects.Add(($"bumper hit {i}", () => Hit(clip)));

        // ToList makes the recordings here, once and in order. Left lazy, the table, Max, Min and
        // Assert.All would play the effects again on every pass.
        var measured = effects.Select(e =>
        {
            var sound = Record(e.Play);
            return (e.Name, Lufs: AudioMeasure.MomentaryMax(sound), Peak: AudioMeasure.Peak(sound));
        }).ToList();

        var table = string.Join("\n", measured.Select(m => $"{m.Name,-14} {m.Lufs,6:0.0} LUFS  peak {m.Peak:0.000}"));
        Assert.True(measured.Max(m => m.Lufs) - measured.Min(m => m.Lufs) <= 3.0, table);
        Assert.All(measured, m => Assert.True(m.Peak is > 0f and < 0.99f, table));
    }

    [Theory]
    [InlineData(1)]   // a hit every frame, as fast as the player plays them
    [InlineData(3)]   // 50 ms apart
    [InlineData(8)]   // 133 ms apart
    public void A_run_of_hits_rises_in_pitch_but_not_more_than_3_dB_in_loudness_above_one_hit(int framesApart)
    {
        var clips = s_Sounds.Value.Hits.Consumable;
        var single = clips.Max(c => AudioMeasure.MomentaryMax(Record(() => Hit(c))));

        // Called for its settling and clearing: it plays nothing and asks for no frames. It leaves
        // KeepSound off, so recording is switched on again before the hits.
        var run = Record(() => { }, frames: 0);
        m_Recorder.KeepSound = true;
        foreach (var clip in clips)
        {
            Hit(clip);
            m_Host.Step(framesApart);
        }
        m_Host.Step(60);
        var loudness = AudioMeasure.MomentaryMax(m_Recorder.Sound.ToArray());

        Assert.True(loudness <= single + 3.0, $"the run of {clips.Length} hits {framesApart} frame(s) apart reaches {loudness:0.0} LUFS; one hit alone {single:0.0}");
        Assert.True(loudness >= single, $"the run ({loudness:0.0} LUFS) is held under a single hit ({single:0.0})");
    }

    [Fact]
    public void Every_note_of_the_run_is_within_5_cents_of_its_note_and_so_in_tune_with_the_win_chord()
    {
        var notes = s_Sounds.Value.Hits.Consumable.Select(c =>
        {
            // The slice leaves out the start of the hit and stops at a quarter of SampleRate; with
            // one sample per time step that is 20 ms to 250 ms.
            var hz = AudioMeasure.Pitch(c.Samples[(AudioClip.SampleRate / 50)..(AudioClip.SampleRate / 4)], 300, 2000);
            var note = AudioMeasure.NearestNote(hz);
            return (note, Cents: AudioMeasure.Cents(hz, Synth.Midi(note)));
        }).ToList();

        var listed = string.Join(", ", notes.Select(n => $"{n.note} {n.Cents:+0.0;-0.0}"));
        Assert.All(notes, n => Assert.True(Math.Abs(n.Cents) <= 5.0, listed));
        // The run climbs the major pentatonic scale on C, the win chord's key, a step at a time.
        Assert.All(notes, n => Assert.Contains(n.note % 12, new[] { 0, 2, 4, 7, 9 }));
        // Together with the scale check this means no note is skipped or repeated: neighbours in
        // 0, 2, 4, 7, 9, 12 lie 2 or 3 semitones apart, and leaving one out gives at least 4.
        Assert.All(notes.Zip(notes.Skip(1)), p => Assert.InRange(p.Second.note - p.First.note, 2, 3));
    }

    [Fact]
    public void The_music_sits_a_steady_step_under_the_effects_with_its_weight_above_the_bass()
    {
        var loop = s_Sounds.Value.Shell.Music;
        // Length in seconds times 60 frames a second records one pass of the loop; a part frame at
        // the end is cut off.
        var sound = Record(() => m_Handler.PlayMusic(true), frames: (int)(loop.Length * 60f));

        var integrated = AudioMeasure.Integrated(sound);
        var loudest = AudioMeasure.MomentaryMax(sound);
        Assert.InRange(integrated, -23.0, -22.0);
        // Steady: its loudest moment stays under the effects' level, which every effect reaches.
        Assert.True(loudest < StockSounds.EFFECT_LUFS - 1.0, $"the music's loudest moment is {loudest:0.0} LUFS");
        var low = AudioMeasure.ShareBelow(sound, 150.0);
        Assert.True(low < 0.35, $"{low:P0} of the music's power lies below 150 Hz");
    }

    [Fact]
    public void The_music_stopped_by_a_win_is_not_playing_at_once_and_dies_away_within_80_ms_without_a_click()
    {
        m_Handler.GameWinClip = new AudioClip("Silent sting", new float[64]);   // the fade alone, nothing over it
        m_Handler.PlayMusic(true);
        m_Host.Step(30);
        m_Recorder.Sound.Clear();
        m_Recorder.KeepSound = true;
        // One kept frame of playing music shows that it was audible, and the count after it marks
        // where the win starts in the take.
        m_Host.Step(1);
        var before = m_Recorder.Sound.Count;

        m_Handler.PlayGameWinSound();
        Assert.False(m_Handler.IsMusicAlreadyPlaying());
        m_Host.Step(10);

        var sound = m_Recorder.Sound.ToArray();
        var tail = sound.AsSpan(before);
        // The mix holds two interleaved channels, so halving the index of the last non-zero value
        // gives its time step. At 48000 steps a second, index 4800 would become 2400, or 0.05 s.
        // An entirely silent tail gives -1, which halves to 0 and fails the lower bound of 0.03 s.
        var lastHeard = tail.LastIndexOfAnyExcept(0f) / 2;
        Assert.InRange(lastHeard / (double)AudioClip.SampleRate, 0.03, 0.08);
        Assert.True(AudioMeasure.Peak(sound.AsSpan(0, before)) > 0.05f, "the music was not heard before the stop");
        Assert.Empty(AudioMeasure.Clicks(sound, 2, 0));
        Assert.Equal(0, m_Host.Runtime.Audio.ActiveVoiceCount);
    }
}
