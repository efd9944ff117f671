using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Tollipan;
using Tollipan.EventManagement;

namespace Game.Tests.Shell;

/// <summary>
/// The ball is drawn between its physics steps; in the real game scene that must change where it is drawn and
/// nothing else: a missed shot and a winning one play out frame for frame the same with the blending on and off.
/// </summary>
public class DrawnBallTests
{
    /// <summary>Writes down, at the end of each frame's updates, everything of the play the game acts on.</summary>
    sealed class PlayRecorder : Component
    {
        public ShellRig Rig = null!;
        public readonly List<string> Game = new();
        public int FramesInFlight;
        public int FramesDrawnAway;
        readonly List<PlayerStatus> m_Statuses = new();

        protected override void OnEnable() => Events.instance.AddListener<PlayerStatusChangeEvent>(OnStatus);

        protected override void OnDisable() => Events.instance.RemoveListener<PlayerStatusChangeEvent>(OnStatus);

        void OnStatus(PlayerStatusChangeEvent e) => m_Statuses.Add(e.currentPlayerStatus);

        protected override void LateUpdate()
        {
            var player = Rig.Handler.Player;
            var body = player.GetComponent<RigidBody2D>()!;
            var sprite = player.GetComponent<SpriteRenderer>()!;
            var glow = player.Transform.Find(PlayerCharacter.GLOW_NAME)!.SceneObject.GetComponent<MeshRenderer>()!;
            var trail = player.GetComponent<TrailRenderer>()!;
            var level = Rig.Handler.LM.CurrentLevel!;
            Game.Add($"{Time.FrameCount}: at {player.Transform.Position} body {body.Position} v {body.Velocity} " +
                     $"seen {sprite.IsVisible}/{glow.IsVisible}/{trail.IsVisible} trail {trail.PointCount} " +
                     $"status [{string.Join(",", m_Statuses)}] hearts {Rig.Handler.CurrentHealthNo} level {level.levelId} " +
                     $"{level.StateMachine.CurrentStateID} consumed {level.m_ConsumedShapes.Count} cash {Rig.StoredCash}");
            if (!sprite.IsVisible || body.Velocity == Vector2.Zero) return;
            FramesInFlight++;
            if (Vector2.Distance(sprite.DrawTransform.Translation, body.Position) > 1e-3f) FramesDrawnAway++;
        }
    }

    static PlayRecorder Play(bool interpolate)
    {
        using var rig = new ShellRig(ads: ShellRig.NoAds);
        rig.Host.DrawContext = new NullDrawContext();
        rig.StartPlaying();
        rig.Handler.Player.GetComponent<RigidBody2D>()!.Interpolate = interpolate;
        var recorder = new SceneObject("Play Recorder").AddComponent<PlayRecorder>();
        recorder.Rig = rig;

        rig.Miss();
        Assert.True(rig.Host.RunUntil(() => rig.Handler.CurrentHealthNo == 4, 300), "the missed shot cost no heart");
        rig.Host.RunSeconds(1f);
        rig.ShootRecorded();
        Assert.True(rig.Host.RunUntil(() => rig.Handler.LM.IsLevelComplete(1), 600), "the recorded shot did not win level 1");
        rig.Host.Step(30);
        return recorder;
    }

    [Fact]
    public void A_miss_and_a_win_play_out_frame_for_frame_the_same_with_the_ball_drawn_between_its_steps()
    {
        var blended = Play(interpolate: true);
        var stepped = Play(interpolate: false);

        Assert.Equal(stepped.Game, blended.Game);
        Assert.Contains(blended.Game, line => line.Contains("OffScreen"));
        Assert.Equal(0, stepped.FramesDrawnAway);
        // Every frame of a flight but the one of the push itself falls between two steps.
        Assert.True(blended.FramesInFlight > 10, $"the ball flew for only {blended.FramesInFlight} frames");
        Assert.InRange(blended.FramesDrawnAway, blended.FramesInFlight - 2, blended.FramesInFlight);
    }

    [Fact]
    public void A_press_during_a_flight_draws_the_ball_at_the_finger_in_that_frame()
    {
        using var rig = new ShellRig(ads: ShellRig.NoAds);
        rig.Host.DrawContext = new NullDrawContext();
        rig.StartPlaying();
        // Across the bottom of the screen, below every shape of level 1.
        rig.Shoot(new Vector2(-2.3f, -3.5f), new Vector2(1f, 0f));
        rig.Host.Step(4);
        var player = rig.Handler.Player;
        var body = player.GetComponent<RigidBody2D>()!;
        Assert.True(body.Velocity.Length() > 1f, "the ball should be in flight");
        Assert.NotEqual(body.PreviousPose, body.CurrentPose);

        var finger = new Vector2(1f, -2f);
        rig.Host.Pointer.Down(ShellRig.ToScreen(finger));
        rig.Host.Step();

        // Put down at the finger, and drawn there at once: by the sprite, its glow and the blended pose alike.
        var placed = body.Position;
        Assert.True(Vector2.Distance(finger, placed) < 1e-3f, $"the ball was put at {placed}, not at the finger {finger}");
        var sprite = player.GetComponent<SpriteRenderer>()!;
        var glow = player.Transform.Find(PlayerCharacter.GLOW_NAME)!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(placed, body.DrawnPose.Position);
        Assert.Equal(placed, sprite.DrawTransform.Translation);
        Assert.Equal(placed, glow.DrawTransform.Translation);
        // It stays there: nothing slides it on from the flight it was taken out of.
        for (var i = 0; i < 4; i++)
        {
            rig.Host.Step();
            Assert.Equal(placed, sprite.DrawTransform.Translation);
        }
    }
}
