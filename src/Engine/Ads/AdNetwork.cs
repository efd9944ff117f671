namespace Engine.Ads;

/// <summary>The advertising network the game talks to, with its consent component.</summary>
public sealed class AdNetwork
{
    internal AdNetwork() { }
}
