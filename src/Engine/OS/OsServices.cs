namespace Engine.OS;

/// <summary>Calls into the operating system: opening addresses, web requests, reachability.</summary>
public sealed class OsServices
{
    internal OsServices() { }
}
