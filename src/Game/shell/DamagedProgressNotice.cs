using Engine;
using Engine.Storage;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// Tells the player, on the main menu, that their saved progress could not be read at start-up and was set
/// aside: the game would otherwise look as if it had forgotten them for no reason. It is told once for each
/// damage the store found: the store hands the damage out only once, so neither a return to the menu nor the
/// next start tells it again. A tap anywhere, or its button, puts it away.
/// </summary>
public sealed class DamagedProgressNotice : Component
{
    public Label message = null!;

    /// <summary>Shows the notice if the store was found damaged and nobody has told it yet.</summary>
    public void ShowIfDamaged()
    {
        if (StoredPreferences.TakeDamagedFile() is not { } damaged) return;
        message.Text = MessageFor(damaged);
        SceneObject.SetActive(true);
    }

    /// <summary>Bound to the notice's button and to a tap anywhere on it.</summary>
    public void Dismiss() => SceneObject.SetActive(false);

    /// <summary>What the player is told, in plain words: the file's name is enough to find it beside the new one.</summary>
    public static string MessageFor(DamagedStoreFile damaged)
    {
        const string WHAT_HAPPENED = "Your saved progress could not be read, so the game started fresh.";
        return damaged.KeptAs is { } kept
            ? $"{WHAT_HAPPENED} The damaged file was kept as {Path.GetFileName(kept)}."
            : WHAT_HAPPENED;
    }
}
