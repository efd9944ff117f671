/*
 * Checks that a warmed-up scene renders and animates without allocating managed memory on the
 * test's thread. The test builds sprites, a line, a trail, a mesh, particles and an animated ball,
 * and steps the host 120 frames. It then drives the animation and rendering phases by hand for 60
 * more, between two readings of the allocation counter. The nested Spinner counts the clip's
 * events.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderFixtures;

namespace Engine.Tests.Rendering;

public class SteadyFrameTests
{
    /// <summary>A scene with every kind of renderer and a looping animation; after warming up, frames must not allocate.</summary>
    [Fact]
    public void RenderAndAnimationPhasesAllocateNothingInASteadyFrame()
    {
        using var host = new DrawingHost();
        MainCamera();
        Ball(Vector2.Zero).Sprite = Sprite.Star(6, 1f).WithOutline(0.05f, Color.Black);
        var box = Ball(new Vector2(1, 1));
        box.Sprite = Sprite.Box(new Vector2(1, 0.5f), 0.1f);
        box.Transform.LocalRotation = 20f;
        Ball(new Vector2(-1, 1)).Sprite = Sprite.Polygon(5, 1f);
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.PositionCount = 4;
        for (var i = 0; i < 4; i++) line.SetPosition(i, new Vector3(i * 0.5f, i % 2, 0));
        var trail = new SceneObject("Trail").AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        new SceneObject("Glow").AddComponent<MeshRenderer>().Mesh = Mesh.Glow(0.5f, 1f, Color.White);
        var fx = new SceneObject("Sparks").AddComponent<ParticleEffect>();
        fx.EmissionRate = 60f;
        fx.SetBursts(new ParticleBurst(0.5f, 10));
        fx.Play();

        // The clip loops every 0.5 seconds, so the 60 measured steps of 1/60 second play it about
        // twice.
        var clip = new AnimationClip("Pulse", 0.5f, loop: true)
            .Animate(AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 1, Ease.OutBack), new Keyframe(0.25f, 1.2f, Ease.InQuad), new Keyframe(0.5f, 1)))
            .Animate(AnimatedProperty.Alpha, AnimationCurve.FromTo(1f, 0.5f, 0.5f))
            .AddEvent(0.25f, nameof(Spinner.Tick));
        var controller = new AnimatorController("Pulse");
        controller.AddState("Pulse", clip);
        var animated = Ball(new Vector2(0, -2), name: "Pulsing");
        // The clip names Tick as a string, so the Spinner sits on the same object as the Animator.
        animated.AddComponent<Spinner>();
        animated.AddComponent<Animator>().Controller = controller;

        host.Step(120); // fill the trail and the particle pool, resolve every binding
        var runtime = host.Runtime;
        // The counter covers this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            host.Draw.Reset();
            // The object circles at about 0.3 units a frame, so the trail is measured in motion.
            trail.Transform.Position = new Vector3(MathF.Sin(i * 0.3f), MathF.Cos(i * 0.3f), 0);
            runtime.Animation.Step(1f / 60f);
            runtime.Rendering.Render(host.Draw);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A scene that drew nothing could pass the allocation check too.
        Assert.True(host.Draw.Count > 100, "the scene should draw something");
        Assert.True(animated.GetComponent<Spinner>()!.Ticks > 0);
        Assert.Equal(0, allocated);
    }

    sealed class Spinner : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }
}
