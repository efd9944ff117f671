using Engine;
using Tollipan.EventManagement;

namespace Tollipan;

/// <summary>
/// Holds the character's latest status for one reason until a matching query consumes it. The held status
/// survives stopping and starting; only a match clears it.
/// </summary>
public sealed class PlayerStatusChangeListener
{
    PlayerStatus m_PlayerStatus = PlayerStatus.None;
    bool m_Listening;

    public void StartListening()
    {
        Events.instance.AddListener<PlayerStatusChangeEvent>(OnStatusChange);
        m_Listening = true;
    }

    public void StopListening()
    {
        Events.instance.RemoveListener<PlayerStatusChangeEvent>(OnStatusChange);
        m_Listening = false;
    }

    /// <summary>True, and the held status cleared, when it equals <paramref name="status"/>; otherwise false and it stays.</summary>
    public bool MatchesStatus(PlayerStatus status)
    {
        if (!m_Listening) Log.Warning("Status listener not activated");
        if (m_PlayerStatus != status) return false;
        m_PlayerStatus = PlayerStatus.None;
        return true;
    }

    /// <summary>The newest status overwrites one not yet consumed.</summary>
    public void OnStatusChange(PlayerStatusChangeEvent e) => m_PlayerStatus = e.currentPlayerStatus;
}
