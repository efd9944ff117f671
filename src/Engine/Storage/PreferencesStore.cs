namespace Engine.Storage;

/// <summary>Integer values under text keys, persisted in a file.</summary>
public sealed class PreferencesStore
{
    internal PreferencesStore() { }

    internal void Flush() { }
}
