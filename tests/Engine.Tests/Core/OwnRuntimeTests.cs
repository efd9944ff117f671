/*
 * Checks that work asked of a scene object is done by the runtime it was made under, even though a
 * second host on the same thread has since become current. The theory makes an object under host
 * a, makes and steps host b, then starts one kind of work and reads the same counter from both
 * runtimes. The fact deactivates and destroys objects while b is current, then steps b before a to
 * tell whose frame carries the change out.
 */
using System.Collections;
using Engine.Animation;
using Engine.Audio;
using Engine.Headless;
using Engine.Physics;
using Engine.Tweens;

namespace Engine.Tests.Core;

/// <summary>
/// Two hosts on one thread: whatever an object is asked to do, while the other runtime is the current one,
/// is done by the runtime the object belongs to.
/// </summary>
public class OwnRuntimeTests
{
    sealed class Idle : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;

        public static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    public static TheoryData<string> Starts => new() { "renderer", "body", "collider", "animator", "routine", "tween", "sound" };

    [Theory]
    [MemberData(nameof(Starts))]
    public void What_an_object_starts_while_another_runtime_is_current_runs_on_the_objects_own(string what)
    {
        using var a = new HeadlessHost();
        var carrier = new SceneObject("OnA");
        var own = carrier.AddComponent<Idle>();
        a.Step();
        using var b = new HeadlessHost();
        b.Step();

        // The chosen arm does its start while the switch is evaluated, with b current, and hands
        // back just the counter, so one function can then be put to both runtimes.
        Func<Runtime, int> count = what switch
        {
            "renderer" => Start(() => carrier.AddComponent<RenderMarker>(), r => r.Rendering.RendererCount),
            "body" => Start(() => carrier.AddComponent<RigidBody2D>(), r => r.Physics.BodyCount),
            "collider" => Start(() => carrier.AddComponent<CircleCollider2D>(), r => r.Physics.ColliderCount),
            "animator" => Start(() => carrier.AddComponent<Animator>(), r => r.Animation.AnimatorCount),
            "routine" => Start(() => own.StartRoutine(Idle.Forever()), r => r.RunningRoutineCount),
            "tween" => Start(() => carrier.Transform.ScaleTo(2f, 1f), r => r.Tweens.ActiveCount),
            "sound" => Start(() =>
            {
                var source = carrier.AddComponent<AudioSource>();
                // A second's worth of samples; no frame is stepped between Play and the count, so
                // the voice can't have run out.
                source.Clip = new AudioClip("Tone", new float[AudioClip.SampleRate]);
                source.Play();
            }, r => r.Audio.ActiveVoiceCount),
            _ => throw new ArgumentOutOfRangeException(nameof(what), what, null),
        };

        // A start that went to the current runtime would give (0, 1).
        Assert.Equal((1, 0), (count(a.Runtime), count(b.Runtime)));
    }

    static Func<Runtime, int> Start(Action start, Func<Runtime, int> count)
    {
        start();
        return count;
    }

    [Fact]
    public void Deactivating_and_destroying_an_object_take_effect_in_its_own_runtime()
    {
        using var a = new HeadlessHost();
        var stopped = new SceneObject("Stopped").AddComponent<Idle>();
        var doomed = new SceneObject("Doomed");
        a.Step();
        using var b = new HeadlessHost();

        stopped.SceneObject.SetActive(false);
        SceneObject.Destroy(doomed);
        b.Step();
        Assert.False(doomed.IsDestroyed);   // b's end of frame is not the object's

        // Read after b's step and before a's, so an equal count afterwards shows that the object's
        // own frame skipped the deactivated component.
        var updates = stopped.Updates;
        a.Step();
        Assert.True(doomed.IsDestroyed);
        Assert.Equal(updates, stopped.Updates);
        Assert.False(stopped.IsActiveAndEnabled);
    }
}
