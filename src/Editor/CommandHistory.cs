namespace Tollipan.Editor;

/// <summary>
/// Every change made to the level, in order, with the level before and after each: undo steps back one, redo
/// forward one, and a new change after some undos drops the ones undone. It also remembers where the file was
/// last saved, so the editor can tell whether there is anything unsaved.
/// </summary>
public sealed class CommandHistory
{
    /// <summary>One change: the level, the selection and the manifest of the level's pack before and after it.</summary>
    public readonly record struct Entry(EditCommand Command, LevelDefinition Before, LevelDefinition After, IReadOnlyList<int> SelectedBefore, IReadOnlyList<int> SelectedAfter,
        PackManifest? PackBefore, PackManifest? PackAfter);

    readonly List<Entry> m_Entries = new();
    int m_Done;
    int m_SavedAt;

    public int Count => m_Entries.Count;
    public bool CanUndo => m_Done > 0;
    public bool CanRedo => m_Done < m_Entries.Count;
    public bool IsSaved => m_SavedAt == m_Done;

    /// <summary>The command the next undo takes back, for the button's caption.</summary>
    public EditCommand? NextUndo => CanUndo ? m_Entries[m_Done - 1].Command : null;
    public EditCommand? NextRedo => CanRedo ? m_Entries[m_Done].Command : null;

    public void Push(Entry entry)
    {
        m_Entries.RemoveRange(m_Done, m_Entries.Count - m_Done);
        // A save point among the dropped entries can never be reached again.
        if (m_SavedAt > m_Done) m_SavedAt = -1;
        m_Entries.Add(entry);
        m_Done++;
    }

    /// <summary>The entry the next undo takes back, if it is the newest: the one a following change may join.</summary>
    public Entry? Top => m_Done > 0 && m_Done == m_Entries.Count && m_SavedAt != m_Done ? m_Entries[m_Done - 1] : null;

    /// <summary>Puts <paramref name="entry"/> in place of the newest one (see <see cref="Top"/>): one change that went on.</summary>
    public void ReplaceTop(Entry entry) => m_Entries[m_Done - 1] = entry;

    public Entry Undo() => m_Entries[--m_Done];

    public Entry Redo() => m_Entries[m_Done++];

    public void MarkSaved() => m_SavedAt = m_Done;

    /// <summary>
    /// The level now belongs to another folder, whose pack is <paramref name="pack"/>: the changes kept are the
    /// level's, and none of them takes the new folder's pack back to the old one's.
    /// </summary>
    public void MovedToPack(PackManifest? pack)
    {
        for (var i = 0; i < m_Entries.Count; i++) m_Entries[i] = m_Entries[i] with { PackBefore = pack, PackAfter = pack };
    }

    /// <summary>The save did not reach the disk: no point of the history is the file's.</summary>
    public void MarkUnsaved() => m_SavedAt = -1;
}
