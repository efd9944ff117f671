namespace Engine;

/// <summary>Uniform random numbers from the current runtime's seeded generator.</summary>
public static class Rng
{
    static Random R => Runtime.Current.Random;

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : R.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    public static float Value => (float)R.NextDouble();
}
