using Engine.Audio;

namespace Tollipan;

/// <summary>
/// Hit sounds made by the synthesizer, so the game ships no audio files: a rising plucked run for consumable
/// shapes (consecutive hits climb the scale, so a run of hits plays a phrase) and soft low knocks for
/// non-consumable ones. Every note is of the major pentatonic scale on C, the key of the music, so hits
/// sound well over it and with each other in any order. They play at full volume, levelled as loud at their
/// loudest as every other effect of the game.
/// </summary>
public static class ShapeHitClips
{
    // Two octaves and a step of the pentatonic scale, from G4 up to A6.
    static readonly int[] CONSUMABLE_NOTES = [67, 69, 72, 74, 76, 79, 81, 84, 86, 88, 91, 93];
    // A2, C3, D3, E3: low under the run, in the same scale.
    static readonly int[] NON_CONSUMABLE_NOTES = [45, 48, 50, 52];

    // A knock is a bounce, not progress: it sits a little under the run, still within the effects' band.
    const double KNOCK_UNDER_LU = 1.5;

    /// <summary>Both sets, as a level manager takes them.</summary>
    public sealed record Set(AudioClip[] Consumable, AudioClip[] NonConsumable);

    public static Set Create() => new(Consumable(), NonConsumable());

    public static AudioClip[] Consumable()
    {
        var clips = new AudioClip[CONSUMABLE_NOTES.Length];
        for (var i = 0; i < clips.Length; i++)
        {
            // A string's loss is per trip round its loop, and a high note makes more trips a second: its loss per
            // trip is eased so that every note rings as long, and none has to be levelled as a short loud spike.
            var hz = Synth.Midi(CONSUMABLE_NOTES[i]);
            var decay = MathF.Pow(0.994f, Synth.Midi(CONSUMABLE_NOTES[0]) / hz);
            clips[i] = StockSounds.Effect($"Shape hit {i}", Synth.Pluck(hz, 0.4f, 1f, decay, seed: 40 + i));
        }
        return clips;
    }

    public static AudioClip[] NonConsumable()
    {
        var clips = new AudioClip[NON_CONSUMABLE_NOTES.Length];
        for (var i = 0; i < clips.Length; i++)
        {
            var knock = Synth.Tone(Synth.Midi(NON_CONSUMABLE_NOTES[i]), 0.18f, Waveform.Triangle, Envelope.Percussive(0.16f), 0.8f);
            var tap = Synth.Noise(0.03f, Envelope.Percussive(0.025f), 0.3f, 0.3f, seed: 60 + i);
            clips[i] = StockSounds.Effect($"Bumper hit {i}", Synth.Mix(knock, tap), under: KNOCK_UNDER_LU);
        }
        return clips;
    }
}
