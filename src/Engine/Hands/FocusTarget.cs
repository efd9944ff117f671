namespace Engine;

/// <summary>
/// A control the keys and the pad can focus and press: where it lies on the screen, whose it is (a button, an
/// overlay's card) and whether it is the screen's way back. <see cref="Id"/> tells an owner's controls apart.
/// </summary>
public readonly record struct FocusTarget(Rect ScreenRect, object Owner, int Id = 0, bool IsBack = false)
{
    public bool SameControl(in FocusTarget other) => ReferenceEquals(Owner, other.Owner) && Id == other.Id;
}
