using Engine;

namespace Tollipan.Ads;

/// <summary>
/// Brings the ad network's answers to the main thread of the runtime that asked: run now when already there,
/// otherwise queued for the start of the next frame. Steps for a component destroyed in between are dropped.
/// </summary>
internal static class MainThreadHandOver
{
    internal static void Run(Runtime runtime, Component owner, Action steps)
    {
        if (Runtime.CurrentOrNull == runtime)
        {
            if (owner.IsAlive()) steps();
            return;
        }
        runtime.MainThread.Post(() =>
        {
            if (owner.IsAlive()) steps();
        });
    }
}
