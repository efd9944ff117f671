namespace Engine.Animation;

/// <summary>What a curve of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY,
    ScaleX, ScaleY,
    /// <summary>Local scale x and y together.</summary>
    Scale,
    /// <summary>Local rotation about z, degrees.</summary>
    Rotation,
    /// <summary>The alpha of every <see cref="IAlphaTarget"/> on the target object (renderers, UI elements).</summary>
    Alpha,
}

/// <summary>A curve bound to an object: <see cref="Path"/> is a slash-separated path of child names from the animated object, "" for the object itself.</summary>
public sealed record AnimationBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);

/// <summary>A call of the parameterless operation <see cref="Operation"/> on the animated object's components, <see cref="Time"/> seconds into the clip.</summary>
public sealed record AnimationEvent(float Time, string Operation);

/// <summary>
/// Curves over local position, scale, rotation and alpha of an object and its named children, plus events at
/// clip times. A clip is shared by every animator that plays it and keeps no playback state.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationBinding> m_Bindings = new();
    readonly List<AnimationEvent> m_Events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length >= 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Animation clip '{name}': the length must be a finite number of seconds, at least 0");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    /// <summary>A looping clip starts again at its end; a clip of length 0 never loops.</summary>
    public bool Loop { get; }
    public IReadOnlyList<AnimationBinding> Bindings => m_Bindings;
    /// <summary>In time order; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => m_Events;

    public AnimationClip Animate(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (curve.EndTime > Length + 1e-6f || curve.StartTime < 0f)
            throw new ArgumentException($"Animation clip '{Name}': the curve for {property} of '{path}' spans {curve.StartTime}..{curve.EndTime} s, outside the clip's 0..{Length} s", nameof(curve));
        m_Bindings.Add(new AnimationBinding(path, property, curve));
        return this;
    }

    public AnimationClip Animate(AnimatedProperty property, AnimationCurve curve) => Animate("", property, curve);

    public AnimationClip AddEvent(float time, string operation)
    {
        if (string.IsNullOrWhiteSpace(operation))
            throw new ArgumentException($"Animation clip '{Name}': an event needs the name of an operation to call", nameof(operation));
        if (!(time >= 0f && time <= Length))
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Animation clip '{Name}': the event '{operation}' at {time} s lies outside the clip's 0..{Length} s");
        var i = m_Events.Count;
        while (i > 0 && m_Events[i - 1].Time > time) i--;
        m_Events.Insert(i, new AnimationEvent(time, operation));
        return this;
    }
}
