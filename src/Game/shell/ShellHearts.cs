using Engine;

namespace Tollipan.Shell;

/// <summary>
/// The hearts of a mission: how many are left, their icons in play and on the lives panel, and what buying one
/// costs. Opening and closing the lives panel are moves between screens, which the mission flow makes.
/// </summary>
internal sealed class ShellHearts
{
    public const int HEARTS_PER_MISSION = 5;
    public const int HEART_PRICE = 50;

    /// <summary>What the lives panel's buy button came to.</summary>
    public enum Purchase { Bought, ShortOfCash, AlreadyFull }

    readonly List<SceneObject> m_AllHearts;
    readonly List<SceneObject> m_HeartOnBuyPanel;
    readonly LostHeartEffect m_LostHeart;

    /// <param name="allHearts">The icons seen during play, one per heart.</param>
    /// <param name="heartOnBuyPanel">The lives panel's icons, one per heart.</param>
    /// <param name="lostHeart">Shows a heart going, the same for every cause.</param>
    public ShellHearts(List<SceneObject> allHearts, List<SceneObject> heartOnBuyPanel, LostHeartEffect lostHeart)
    {
        m_AllHearts = allHearts;
        m_HeartOnBuyPanel = heartOnBuyPanel;
        m_LostHeart = lostHeart;
    }

    /// <summary>Hearts left, 0 to 5: 0 until play first starts.</summary>
    public int CurrentHealthNo { get; private set; }

    /// <summary>Five hearts in play; the lives panel's icons are left as they are.</summary>
    public void ResetHealth()
    {
        CurrentHealthNo = HEARTS_PER_MISSION;
        foreach (var heart in m_AllHearts) heart.SetActive(true);
    }

    /// <summary>
    /// Takes one heart and answers whether it was the last: then no icon is left on either panel and the lives
    /// panel is due. With no heart left it answers true again.
    /// </summary>
    public bool DamageHealth()
    {
        if (CurrentHealthNo >= 2)
        {
            CurrentHealthNo--;
            m_AllHearts[CurrentHealthNo].SetActive(false);
            m_LostHeart.Play(CurrentHealthNo);
            return false;
        }
        CurrentHealthNo = 0;
        m_AllHearts[0].SetActive(false);
        m_LostHeart.Play(0);
        foreach (var heart in m_HeartOnBuyPanel) heart.SetActive(false);
        return true;
    }

    /// <summary>Buys one heart from <paramref name="wallet"/> if it can pay and a heart is missing.</summary>
    public Purchase GetHeart(ShellWallet wallet)
    {
        // The cash test comes first: short of the price, the video offer opens even when all hearts are full.
        if (wallet.CurrentCashBalance() < HEART_PRICE) return Purchase.ShortOfCash;
        if (CurrentHealthNo > HEARTS_PER_MISSION - 1) return Purchase.AlreadyFull;
        m_AllHearts[CurrentHealthNo].SetActive(true);
        m_HeartOnBuyPanel[CurrentHealthNo].SetActive(true);
        CurrentHealthNo++;
        wallet.UpdateCashInBank(-HEART_PRICE);
        return Purchase.Bought;
    }
}
