using System.Numerics;
using Engine.Audio;
using Tollipan.EventManagement;

namespace Tollipan;

/// <summary>The character's status; the values leave gaps on purpose and <see cref="None"/> is the cleared value.</summary>
public enum PlayerStatus
{
    None = 0,
    Fired = 100,
    OffScreen = 200,
    Placed = 300,
}

/// <summary>Raised by a level when its last consumable shape is consumed.</summary>
public sealed class AllShapesConsumedEvent : GameEvent
{
}

public sealed class PlayerStatusChangeEvent(PlayerStatus status) : GameEvent, IPlayerStatus
{
    public readonly PlayerStatus currentPlayerStatus = status;

    PlayerStatus IPlayerStatus.currentPlayerStatus => currentPlayerStatus;
}

public sealed class MenuStatusChangedEvent(bool isVisible, bool isAdditionalVisible) : GameEvent
{
    public readonly bool isVisible = isVisible;
    public readonly bool isAdditionalVisible = isAdditionalVisible;
}

/// <summary>
/// The menu's sub-screen has begun to slide away after closing (true), or is gone (false). Raised before the closing
/// <see cref="MenuStatusChangedEvent"/>, so whoever waits for the sub-screen is never told it is free in between.
/// </summary>
public sealed class MenuSubScreenLeavingEvent(bool isLeaving) : GameEvent
{
    public readonly bool isLeaving = isLeaving;
}

/// <summary>A sound request as the sound-effect player queues it.</summary>
public interface IAudioEvent
{
    AudioClip audio { get; }
    /// <summary>Where in the world to play it; absent for a sound without a place.</summary>
    Vector3? position { get; }
}

public sealed class SFXAudioEvent(AudioClip audio, Vector3? position) : GameEvent, IAudioEvent
{
    public readonly AudioClip audio = audio;
    public readonly Vector3? position = position;

    AudioClip IAudioEvent.audio => audio;
    Vector3? IAudioEvent.position => position;
}
