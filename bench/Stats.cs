namespace Tollipan.Bench;

static class Stats
{
    /// <summary>The value below which the share <paramref name="p"/> (0..1) of <paramref name="values"/> lies, interpolated between neighbours.</summary>
    public static double Percentile(IReadOnlyCollection<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        var at = p * (sorted.Length - 1);
        var below = (int)Math.Floor(at);
        var above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (at - below);
    }
}
