using System.Numerics;
using Engine.UI;

namespace Engine.Tweens;

internal enum TweenKind { Scale, AnchoredMove, Shake, Alpha, Value }

/// <summary>The storage of one tween, reused from a pool once it has ended.</summary>
internal sealed class TweenState
{
    public TweenSystem Owner = null!;
    public int Version;
    public bool Active;
    public TweenKind Kind;
    public object? Target;
    public double StartTime;
    public float Duration;
    public Ease Ease;
    public Vector3 From;
    public Vector3 To;
    public Action<float>? Setter;
    public Action? Completed;
    // Shake: offsets to pass through (the last is zero), the offset applied last step, and the position it is applied to.
    public Vector2[] Waypoints = [];
    public int WaypointCount;
    public Vector2 LastOffset;
    public Vector2 Base;
}

/// <summary>
/// Runs tweens on game time: they start from the target's current value, follow an easing curve, and reach
/// their end value exactly after their duration. Time scale 0 freezes them. Several tweens may act on one
/// target; each writes its value every frame, the most recently started last. A tween whose target has
/// been destroyed ends silently. Tween storage is pooled, so a steady frame allocates nothing.
/// </summary>
public sealed class TweenSystem
{
    readonly Runtime m_Runtime;
    readonly List<TweenState> m_Active = new();
    readonly Stack<TweenState> m_Free = new();

    internal TweenSystem(Runtime runtime) => m_Runtime = runtime;

    /// <summary>Tweens that have not ended yet.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var s in m_Active) if (s.Active) n++;
            return n;
        }
    }

    /// <summary>Scales <paramref name="transform"/>'s LocalScale from its current value to <paramref name="target"/>.</summary>
    public Tween ScaleTo(Transform transform, Vector3 target, float duration, Ease ease = Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var s = Begin(TweenKind.Scale, transform, duration, ease, nameof(ScaleTo));
        s.From = transform.LocalScale;
        s.To = target;
        return new Tween(s);
    }

    /// <summary>Moves <paramref name="rect"/>'s anchored position from where it is to <paramref name="target"/>.</summary>
    public Tween MoveTo(UIRect rect, Vector2 target, float duration, Ease ease = Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var s = Begin(TweenKind.AnchoredMove, rect, duration, ease, nameof(MoveTo));
        s.From = new Vector3(rect.AnchoredPosition, 0f);
        s.To = new Vector3(target, 0f);
        return new Tween(s);
    }

    /// <summary>Fades <paramref name="target"/>'s alpha from its current value to <paramref name="alpha"/>.</summary>
    public Tween FadeTo(IAlphaTarget target, float alpha, float duration, Ease ease = Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = Begin(TweenKind.Alpha, target, duration, ease, nameof(FadeTo));
        s.From = new Vector3(target.Alpha, 0f, 0f);
        s.To = new Vector3(alpha, 0f, 0f);
        return new Tween(s);
    }

    /// <summary>Hands <paramref name="setter"/> a value going from <paramref name="from"/> to <paramref name="to"/> every frame.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var s = Begin(TweenKind.Value, null, duration, ease, nameof(Value));
        s.From = new Vector3(from, 0f, 0f);
        s.To = new Vector3(to, 0f, 0f);
        s.Setter = setter;
        return new Tween(s);
    }

    /// <summary>
    /// Shakes <paramref name="rect"/>'s anchored position and brings it back to where it started. The shake
    /// passes through about <paramref name="vibrato"/> points a second, each up to <paramref name="strength"/>
    /// units away; the direction turns by 180° ± up to <paramref name="randomness"/> degrees from one point to
    /// the next; with <paramref name="fadeOut"/> the points come closer to the start as the shake ends. The
    /// ease shapes the pace along the points. Shakes add their offsets to the position, so overlapping shakes
    /// and other movers combine instead of fighting.
    /// </summary>
    public Tween Shake(UIRect rect, float duration, float strength = 10f, int vibrato = 10, float randomness = 90f, bool fadeOut = true, Ease ease = Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var s = Begin(TweenKind.Shake, rect, duration, ease, nameof(Shake));
        var points = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * duration));
        if (s.Waypoints.Length < points) s.Waypoints = new Vector2[points];
        s.WaypointCount = points;
        var random = m_Runtime.Random;
        var angle = (float)(random.NextDouble() * 360.0);
        var spread = Math.Clamp(randomness, 0f, 180f);
        for (var i = 0; i < points - 1; i++)
        {
            var magnitude = fadeOut ? strength * (points - 1 - i) / (points - 1) : strength;
            var radians = angle * MathF.PI / 180f;
            s.Waypoints[i] = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * magnitude;
            angle += 180f + (float)(random.NextDouble() * 2.0 - 1.0) * spread;
        }
        s.Waypoints[points - 1] = Vector2.Zero;
        s.LastOffset = Vector2.Zero;
        s.Base = rect.AnchoredPosition;
        return new Tween(s);
    }

    /// <summary>Ends every tween on <paramref name="target"/> (a transform, rectangle or alpha target); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < m_Active.Count; i++)
        {
            var s = m_Active[i];
            if (s.Active && ReferenceEquals(s.Target, target)) { Kill(s, complete); n++; }
        }
        return n;
    }

    internal void Kill(TweenState s, bool complete)
    {
        if (!s.Active) return;
        if (complete)
        {
            if (IsAlive(s)) Apply(s, 1f);
            Complete(s);
        }
        else s.Active = false;
    }

    /// <summary>Advances every tween to the current game time; ended tweens go back to the pool.</summary>
    internal void Step(float dt)
    {
        _ = dt; // progress is read from the game clock, so a tween started mid-frame is not credited that frame
        var now = m_Runtime.Clock.Time;
        for (var i = 0; i < m_Active.Count; i++)
        {
            var s = m_Active[i];
            if (!s.Active) continue;
            if (!IsAlive(s)) { s.Active = false; continue; }
            var t = s.Duration > 0f ? (float)((now - s.StartTime) / s.Duration) : 1f;
            Apply(s, t);
            if (t >= 1f) Complete(s);
        }
        Recycle();
    }

    TweenState Begin(TweenKind kind, object? target, float duration, Ease ease, string operation)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"{operation}: the duration must be a finite number of seconds, at least 0");
        var s = m_Free.Count > 0 ? m_Free.Pop() : new TweenState { Owner = this };
        s.Active = true;
        s.Kind = kind;
        s.Target = target;
        s.StartTime = m_Runtime.Clock.Time;
        s.Duration = duration;
        s.Ease = ease;
        m_Active.Add(s);
        return s;
    }

    static bool IsAlive(TweenState s) => s.Target switch
    {
        Transform t => !t.SceneObject.IsDestroyed,
        EngineObject e => !e.IsDestroyed,
        _ => true,
    };

    void Apply(TweenState s, float t)
    {
        var e = Easing.Evaluate(s.Ease, t);
        switch (s.Kind)
        {
            case TweenKind.Scale:
                ((Transform)s.Target!).LocalScale = Vector3.Lerp(s.From, s.To, e);
                break;
            case TweenKind.AnchoredMove:
                var p = Vector3.Lerp(s.From, s.To, e);
                ((UIRect)s.Target!).AnchoredPosition = new Vector2(p.X, p.Y);
                break;
            case TweenKind.Alpha:
                ((IAlphaTarget)s.Target!).Alpha = s.From.X + (s.To.X - s.From.X) * e;
                break;
            case TweenKind.Value:
                s.Setter!(s.From.X + (s.To.X - s.From.X) * e);
                break;
            case TweenKind.Shake:
                ApplyShake(s, t >= 1f ? 1f : Math.Clamp(e, 0f, 1f));
                break;
        }
    }

    static void ApplyShake(TweenState s, float progress)
    {
        var rect = (UIRect)s.Target!;
        var along = progress * s.WaypointCount;
        var segment = Math.Min((int)along, s.WaypointCount - 1);
        var from = segment == 0 ? Vector2.Zero : s.Waypoints[segment - 1];
        var offset = Vector2.Lerp(from, s.Waypoints[segment], along - segment);
        // Whatever else moved the rectangle since the last step moves the shake's centre with it.
        s.Base += rect.AnchoredPosition - (s.Base + s.LastOffset);
        rect.AnchoredPosition = s.Base + offset;
        s.LastOffset = offset;
    }

    void Complete(TweenState s)
    {
        s.Active = false;
        var callback = s.Completed;
        s.Completed = null;
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "Tween completion callback"); }
    }

    void Recycle()
    {
        var kept = 0;
        for (var i = 0; i < m_Active.Count; i++)
        {
            var s = m_Active[i];
            if (s.Active) { m_Active[kept++] = s; continue; }
            s.Version++;
            s.Target = null;
            s.Setter = null;
            s.Completed = null;
            m_Free.Push(s);
        }
        m_Active.RemoveRange(kept, m_Active.Count - kept);
    }
}
