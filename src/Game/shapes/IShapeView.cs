namespace Tollipan;

/// <summary>How a shape looks and whether it can be hit.</summary>
public interface IShapeView
{
    void Show();
    void Hide();
    void PlayHitAnimation();
    void PlayShowAnimation();
    void SetInteractable(bool interactable);
}
