using Engine;

namespace Tollipan;

/// <summary>A marker the level manager keeps a reference to; it holds nothing and does nothing.</summary>
public class AudioEffectLibrary : Component
{
}
