/*
 * Checks the world values a Transform reports against a reference recomputed from local values up
 * the parent chain. A random forest of twelve objects goes through 600 random changes of placement
 * or parent, and after each one a randomly picked object is read and compared. The generator has a
 * fixed seed, so a failing step comes back on the next run.
 */
using System.Numerics;
using Engine.Headless;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>World values composed from scratch through the parents, as a reference for the kept ones.</summary>
    static (Matrix3x2 World, float Rotation, float Z, Vector3 Scale) Composed(Transform t)
    {
        // System.Numerics multiplies row vectors, so the left factor applies first: scale, then
        // rotation, then translation. LocalRotation is in degrees and needs converting.
        var local = Matrix3x2.CreateScale(t.LocalScale.X, t.LocalScale.Y) * Matrix3x2.CreateRotation(t.LocalRotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(t.LocalPosition.X, t.LocalPosition.Y);
        if (t.Parent is null) return (local, t.LocalRotation, t.LocalPosition.Z, t.LocalScale);
        var p = Composed(t.Parent);
        // Angles and depths add up and scales multiply per component, so the expected scale
        // ignores any shear in the matrix.
        return (local * p.World, t.LocalRotation + p.Rotation, t.LocalPosition.Z + p.Z, t.LocalScale * p.Scale);
    }

    [Fact]
    public void Kept_world_values_follow_every_change_of_placement_and_parent_anywhere_above()
    {
        using var host = new HeadlessHost();
        var random = new Random(5);
        var all = new List<Transform>();
        for (var i = 0; i < 12; i++)
        {
            // A forest: each new object hangs under an earlier one or stands alone.
            var parent = i > 0 && random.Next(3) > 0 ? all[random.Next(all.Count)] : null;
            all.Add(new SceneObject($"o{i}", parent).Transform);
        }
        // Values lie in [-2, 2), so the scales set below stay between 0.5 and 1.5 and no parent's
        // matrix becomes singular.
        float R() => (float)(random.NextDouble() * 4 - 2);
        for (var step = 0; step < 600; step++)
        {
            var t = all[random.Next(all.Count)];
            switch (random.Next(7))
            {
                case 0: t.LocalPosition = new Vector3(R(), R(), R()); break;
                case 1: t.LocalRotation = R() * 90f; break;
                case 2: t.LocalScale = new Vector3(1f + R() / 4, 1f + R() / 4, 1f); break;
                case 3: t.Position = new Vector3(R(), R(), R()); break;
                case 4: t.Rotate(R() * 30f); break;
                case 5:
                    var parent = all[random.Next(all.Count)];
                    // The walk starts at the candidate itself, so t is hung neither under itself
                    // nor under a descendant, which would close a loop and make Composed recurse
                    // without end.
                    var isBelow = false;
                    for (var p = parent; p is not null; p = p.Parent) isBelow |= p == t;
                    if (!isBelow) t.SetParent(parent, keepWorldPlacement: random.Next(2) == 0);
                    break;
                default: t.SetParent(null); break;
            }
            // Read some world values between changes, so that some are kept and some are stale.
            var read = all[random.Next(all.Count)];
            var expected = Composed(read);
            var world = read.LocalToWorld;
            Assert.True(Vector2.Distance(world.Translation, expected.World.Translation) < 1e-3f && MathF.Abs(world.M11 - expected.World.M11) < 1e-3f
                && MathF.Abs(world.M12 - expected.World.M12) < 1e-3f, $"step {step}: {read.SceneObject.Name}'s matrix is stale");
            Assert.Equal(expected.Rotation, read.Rotation, 3);
            Assert.Equal(expected.Z, read.Position.Z, 3);
            Assert.Equal(expected.Scale.X, read.LossyScale.X, 3);
        }
    }
}
