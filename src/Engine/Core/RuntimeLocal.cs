using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// One value of type <typeparamref name="T"/> per runtime, held by the runtime itself: hosts side by side, on
/// one thread or on several, each keep their own, and a value left by an earlier runtime is never handed to a
/// later one. Declare one per kind of value in a static field: each takes a slot in every runtime for good.
/// </summary>
/// <remarks>
/// A value belongs to its runtime whichever thread asks for it. <see cref="Current"/> is the one shortcut
/// through the calling thread, for code that has no runtime at hand (class-wide accessors of game code).
/// </remarks>
public sealed class RuntimeLocal<T> where T : class
{
    readonly int m_Slot = RuntimeLocalSlots.Allocate();

    // Only this RuntimeLocal writes its slot, and only with a T: the cast cannot fail, so it is not paid for on
    // every raise of the event bus.
    /// <summary>The value held for <paramref name="runtime"/>; null until one is set.</summary>
    public T? Get(Runtime runtime) => Unsafe.As<T?>(runtime.Locals.Get(m_Slot));

    /// <summary>Holds <paramref name="value"/> for <paramref name="runtime"/>; null lets go of the one held.</summary>
    public void Set(Runtime runtime, T? value) => runtime.Locals.Set(m_Slot, value);

    /// <summary>The value held for the runtime current on the calling thread; null without one, or when none is set.</summary>
    public T? Current => Runtime.CurrentOrNull is { } runtime ? Get(runtime) : null;
}

static class RuntimeLocalSlots
{
    static int s_Count;

    internal static int Allocate() => Interlocked.Increment(ref s_Count) - 1;
}

/// <summary>The values a runtime holds for the <see cref="RuntimeLocal{T}"/> slots, indexed by slot.</summary>
sealed class RuntimeLocalStore
{
    readonly Lock m_Writes = new();
    object?[] m_Values = [];

    internal object? Get(int slot)
    {
        var values = Volatile.Read(ref m_Values);
        return (uint)slot < (uint)values.Length ? values[slot] : null;
    }

    internal void Set(int slot, object? value)
    {
        lock (m_Writes)
        {
            var values = m_Values;
            if (slot >= values.Length)
            {
                // A reader on another thread keeps the array it took; the grown one is published whole.
                var grown = new object?[Math.Max(slot + 1, values.Length * 2)];
                values.CopyTo(grown, 0);
                grown[slot] = value;
                Volatile.Write(ref m_Values, grown);
                return;
            }
            values[slot] = value;
        }
    }
}
