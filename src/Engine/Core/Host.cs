namespace Engine;

/// <summary>
/// What the runtime needs of the program it runs in: the frame's input, somewhere to draw, and a sound
/// output. The desktop window and the headless test host are the two hosts.
/// </summary>
public interface IHostBackend
{
    /// <summary>Writes this frame's pointer, wheel, keys and focus into <paramref name="input"/>.</summary>
    void PollInput(InputState input);

    /// <summary>Starts drawing a frame; null where nothing is drawn (headless).</summary>
    IDrawContext? BeginDraw();

    void EndDraw();

    /// <summary>Where mixed sound goes; null where there is no audio device.</summary>
    Audio.IAudioOutput? AudioOutput { get; }

    /// <summary>The system's pointer, shown and hidden by <see cref="PointerCursor"/>; null where there is none to show.</summary>
    ISystemPointer? SystemPointer => null;
}
