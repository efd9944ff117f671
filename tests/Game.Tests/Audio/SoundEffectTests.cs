/*
 * Checks the sound-effect queue by what is heard and the clip picker by the clips it returns. In
 * SFXAudioPlayerTests a request is raised on the shared Events.instance, waits in the player's
 * buffer and is played by a later update as m_Host steps, where m_Recorder notes its name, frame
 * and position. Because the events are shared, a test that wants its own player must first switch
 * off the one the constructor made. ShapeAudioCollectionTests moves the index by hand and needs
 * its host for the log and the random seed.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Headless;
using Engine.UI;
using Tollipan;
using Tollipan.EventManagement;

namespace Game.Tests.Audio;

public class SFXAudioPlayerTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly AudioRecorder m_Recorder;
    readonly SFXAudioPlayer m_Player;

    public SFXAudioPlayerTests()
    {
        // The recorder is attached before the player exists, and the closing step gives the player
        // one frame before a test begins.
        m_Recorder = AudioRecorder.Attach(m_Host);
        m_Player = NewPlayer(30);
        m_Host.Step();
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Makes a player with the wanted number of slots. The tag matters to the toggle test, which
    /// hands its button no reference to the player.
    /// </summary>
    static SFXAudioPlayer NewPlayer(int maxPending)
    {
        var player = new SceneObject("Sound Effects") { Tag = AudioButton.AUDIO_TAG, }.AddComponent<SFXAudioPlayer>();
        if (player.maxPending != maxPending)
        {
            // The component is live as soon as it is added, so the size is changed while it is
            // disabled and takes effect when it is enabled again.
            player.Enabled = false;
            player.maxPending = maxPending;
            player.Enabled = true;
        }
        return player;
    }

    /// <summary>
    /// Returns a new object on each call, so two clips of one name are equal by name and not by
    /// reference.
    /// </summary>
    static AudioClip Clip(string name) => new(name, new float[64]);

    /// <summary>
    /// The null-forgiving mark lets a test send a request without a clip.
    /// </summary>
    static void Request(AudioClip? clip, Vector3? position = null) => Events.instance.Raise(new SFXAudioEvent(clip!, position));

    List<(string Name, long Frame)> Played => m_Recorder.Played.Select(p => (p.ClipName, p.Frame)).ToList();

    /// <summary>
    /// Pins first in, first out at one clip per update: raised in frame f, the three play in f+1,
    /// f+2 and f+3, and the last two of the five steps stay silent.
    /// </summary>
    [Fact]
    public void Requests_raised_in_one_frame_play_one_a_frame_in_order_from_the_next_update()
    {
        var frame = m_Host.Frame;
        Request(Clip("a"));
        Request(Clip("b"));
        Request(Clip("c"));
        m_Host.Step(5);

        Assert.Equal([("a", frame + 1), ("b", frame + 2), ("c", frame + 3)], Played);
        Assert.All(m_Recorder.Played, p => Assert.False(p.Positional));
    }

    /// <summary>
    /// The first two requests share one place in the queue. Three steps empty it, so the third
    /// request is accepted and two plays are heard in all.
    /// </summary>
    [Fact]
    public void A_clip_already_waiting_is_dropped_but_plays_again_once_it_has_played()
    {
        Request(Clip("hit"));
        Request(Clip("hit"));   // another clip object, the same name
        m_Host.Step(3);
        Request(Clip("hit"));
        m_Host.Step(3);

        Assert.Equal(["hit", "hit"], Played.Select(p => p.Name));
    }

    [Fact]
    public void A_full_buffer_drops_the_new_request_and_keeps_the_waiting_ones()
    {
        // Left active, the constructor's player would hear the same requests and play them too.
        m_Player.SceneObject.SetActive(false);
        var small = NewPlayer(3);
        Request(Clip("first"));
        Request(Clip("second"));
        Request(Clip("third"));   // two wait in three slots: no room
        m_Host.Step(4);
        // The queue has drained by now, so a new request fits again: a full buffer loses the
        // request that met it and nothing later.
        Request(Clip("fourth"));
        m_Host.Step(2);

        Assert.Equal(["first", "second", "fourth"], Played.Select(p => p.Name));
        Assert.Equal(0, small.PendingCount);
    }

    [Fact]
    public void Requests_without_a_clip_are_ignored_and_a_positioned_one_plays_at_its_point()
    {
        Request(null);
        Request(Clip("far"), new Vector3(3f, 0f, 0f));
        m_Host.Step(3);

        // Single also proves that the request without a clip left nothing behind.
        var played = Assert.Single(m_Recorder.Played);
        Assert.True(played.Positional);
        Assert.Equal(new Vector2(3f, 0f), played.Position);
    }

    /// <summary>
    /// StopAudio closes the intake, not the output: "before" was queued in time and is played
    /// during the stop, while "during" is lost for good.
    /// </summary>
    [Fact]
    public void While_stopped_requests_are_not_queued_but_those_waiting_still_play()
    {
        Request(Clip("before"));
        m_Player.StopAudio();
        Request(Clip("during"));
        m_Host.Step(3);
        m_Player.ResumeAudio();
        Request(Clip("after"));
        m_Host.Step(3);

        Assert.Equal(["before", "after"], Played.Select(p => p.Name));
    }

    [Fact]
    public void It_plays_through_a_two_dimensional_source_on_its_child()
    {
        var child = m_Player.Transform.Children.Single().SceneObject;

        Assert.Equal("Audio Effect 2D Source", child.Name);
        Assert.Equal(0f, child.GetComponent<AudioSource>()!.SpatialBlend);
    }

    /// <summary>
    /// One slot always stays free, as the test with three slots shows, so a single slot could hold
    /// nothing. The player logs an error and works with two, which hold one request.
    /// </summary>
    [Fact]
    public void Too_few_slots_is_reported_and_two_are_used()
    {
        m_Player.SceneObject.SetActive(false);
        NewPlayer(1);
        Request(Clip("one"));
        m_Host.Step(2);

        Assert.Contains(m_Host.Log.At(LogLevel.Error), m => m.Contains("maxPending must be at least 2"));
        Assert.Equal(["one"], Played.Select(p => p.Name));
    }

    [Fact]
    public void The_toggle_button_stops_and_resumes_listening_and_shows_the_matching_picture()
    {
        var buttonObject = new SceneObject("Sound toggle");
        var image = buttonObject.AddComponent<Image>();
        var on = new ButtonPicture(ImageShape.Check, Color.White);
        var off = new ButtonPicture(ImageShape.Cross, Color.Black);
        var button = buttonObject.AddComponent<AudioButton>();
        button.buttonImage = image;
        button.audioOnSprite = on;
        button.audioOffSprite = off;

        // The player starts out listening, so the first press turns it off and the second turns it
        // on again.
        button.OnAudioButtonPressed();
        Assert.False(m_Player.ShouldPlay());
        Assert.Equal(ImageShape.Cross, image.Shape);

        button.OnAudioButtonPressed();
        Assert.True(m_Player.ShouldPlay());
        Assert.Equal(ImageShape.Check, image.Shape);
        Request(Clip("heard"));
        m_Host.Step(2);
        Assert.Single(m_Recorder.Played);
    }
}

public class ShapeAudioCollectionTests : IDisposable
{
    /// <summary>
    /// The collection is given no host, yet it logs and draws random numbers, so a host has to
    /// exist before one is built.
    /// </summary>
    readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    static AudioClip[] Clips(int count) => Enumerable.Range(0, count).Select(i => new AudioClip($"c{i}", new float[8])).ToArray();

    /// <summary>
    /// With five clips for five shapes the run must start at 0; the fifth increment wraps, so the
    /// sixth clip heard is the first again.
    /// </summary>
    [Fact]
    public void As_many_clips_as_shapes_start_at_the_first_and_come_round_again_after_a_full_run()
    {
        var clips = Clips(5);
        var collection = new ShapeAudioCollection(clips, 5);

        var heard = new List<AudioClip>();
        for (var i = 0; i < 6; i++)
        {
            heard.Add(collection.GetCurrentClip()!);
            collection.IncrementIndex();
        }

        Assert.Equal([clips[0], clips[1], clips[2], clips[3], clips[4], clips[0]], heard);
    }

    /// <summary>
    /// Two clips cannot cover three shapes, so the start falls back to 0 and the index goes 0, 1,
    /// 0. The shortage is logged once, not at each step.
    /// </summary>
    [Fact]
    public void Fewer_clips_than_shapes_log_once_start_at_the_first_and_wrap()
    {
        var clips = Clips(2);
        var collection = new ShapeAudioCollection(clips, 3);
        collection.IncrementIndex();
        collection.IncrementIndex();

        Assert.Same(clips[0], collection.GetCurrentClip());
        Assert.Equal(1, m_Host.Log.Count("Consumable shapes greater than number of audio clips"));
    }

    /// <summary>
    /// With ten clips and four shapes the start lies between 0 and 4; even from 4 the run takes
    /// clips 4 to 7 and does not wrap. Reset returns to the drawn start, not to 0.
    /// </summary>
    [Fact]
    public void The_random_start_leaves_room_for_a_run_and_reset_returns_to_it()
    {
        var clips = Clips(10);
        var starts = new HashSet<int>();
        // Fixed seeds make the draws repeatable, and 300 of them are enough for all five starts to
        // turn up.
        for (var seed = 0; seed < 300; seed++)
        {
            m_Host.Runtime.Reseed(seed);
            var collection = new ShapeAudioCollection(clips, 4);
            var start = collection.AudioIndex;
            starts.Add(start);
            collection.IncrementIndex();
            collection.Reset();
            Assert.Equal(start, collection.AudioIndex);
        }

        Assert.Equal([0, 1, 2, 3, 4], starts.Order());
        Assert.Equal(0, new ShapeAudioCollection(clips, 9).AudioIndex);
    }

    /// <summary>
    /// Covers both a null and an empty array; stepping the index must also survive a clip count of
    /// zero.
    /// </summary>
    [Fact]
    public void A_collection_without_clips_is_silent_instead_of_failing()
    {
        var collection = new ShapeAudioCollection(null, 2);
        collection.IncrementIndex();

        Assert.Null(collection.GetCurrentClip());
        Assert.Null(new ShapeAudioCollection([], 0).GetCurrentClip());
    }
}
