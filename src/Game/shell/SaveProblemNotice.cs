using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// Tells the player, on whatever screen is up, when their progress stops reaching the disk (a folder that cannot
/// be written, a full or read-only disk, no configuration folder, another copy of the game on the same folder),
/// and again once it is saved after all: otherwise "Level complete" and the cash would look kept when they are not.
/// The store gives each change once per run, so a return home (which builds this notice anew) never repeats it.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string CANNOT_SAVE = "Your progress cannot be saved: ";
    public const string SAVED_AGAIN = "Your progress is saved again.";
    const float TWEEN_SECONDS = 0.5f;
    // Long enough to read a folder's path.
    const float SHOWN_SECONDS = 6f;

    public Label message = null!;

    /// <summary>True from the moment the notice starts to show until it starts to go.</summary>
    public bool IsShowing { get; private set; }

    protected override void Update()
    {
        if (Runtime.Preferences.TakeSaveNews() is not { } news) return;
        message.Text = MessageFor(news.Problem);
        IsShowing = true;
        Transform.ScaleTo(Vector3.One, TWEEN_SECONDS, Ease.OutBack);
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), SHOWN_SECONDS);
    }

    /// <summary>What the player reads: why progress is not saved, or that it is again.</summary>
    public static string MessageFor(string? problem) => problem is null ? SAVED_AGAIN : CANNOT_SAVE + problem + ".";

    void Hide()
    {
        IsShowing = false;
        Transform.ScaleTo(Vector3.Zero, TWEEN_SECONDS, Ease.InBack);
    }
}
