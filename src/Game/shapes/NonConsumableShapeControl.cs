namespace Tollipan;

/// <summary>A shape that only answers hits (with a sound and a vibration); it never counts towards completion.</summary>
public class NonConsumableShapeControl : HittableShapeControl<NonConsumableShapeControl>
{
}
