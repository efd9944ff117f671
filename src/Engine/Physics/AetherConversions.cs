using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>The physics library has its own vector type; these keep the conversions in one spot.</summary>
internal static class AetherConversions
{
    public const float DEGREES_PER_RADIAN = 180f / MathF.PI;
    public const float RADIANS_PER_DEGREE = MathF.PI / 180f;

    public static AVector2 ToAether(this System.Numerics.Vector2 v) => new(v.X, v.Y);
    public static System.Numerics.Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
