using System.Text;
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
        var damaged = StoredPreferences.TakeDamagedFiles();
        if (damaged.Count == 0) return;
        message.Text = MessageFor(damaged);
        SceneObject.SetActive(true);
    }

    /// <summary>Bound to the notice's button and to a tap anywhere on it.</summary>
    public void Dismiss() => SceneObject.SetActive(false);

    /// <summary>
    /// What the player is told, in plain words: what could not be read and what the game did instead, then the
    /// names the damaged files were kept under (the name is enough to find each beside the new one).
    /// </summary>
    public static string MessageFor(IReadOnlyList<DamagedStoreFile> damaged)
    {
        var text = new StringBuilder();
        var progress = damaged.FirstOrDefault(d => d.What == DamagedStoreFile.PROGRESS);
        if (progress is not null) text.Append("Your saved progress could not be read, so the game started fresh.");
        var others = damaged.Where(d => d != progress).Select(d => d.What).ToList();
        if (others.Count > 0)
        {
            if (text.Length > 0) text.Append(' ');
            text.Append("Your ").Append(string.Join(" and ", others)).Append(others.Count == 1 ? " was set back: the file" : " were set back: the files")
                .Append(" could not be read.");
        }
        var kept = damaged.Where(d => d.KeptAs is not null).ToList();
        if (kept.Count == 1) text.Append(" The damaged file was kept as ").Append(Path.GetFileName(kept[0].KeptAs)).Append('.');
        // Several full names would fill the card; their common form says where to look.
        else if (kept.Count > 1) text.Append(" The damaged files were kept beside the new ones, with .unreadable- and the time added to their names.");
        return text.ToString();
    }
}
