using Engine;
using Engine.UI;
using Tollipan.Shell;

/// <summary>
/// A reward panel that pays cash for watching a rewarded video. The plain panel pays 100 and closes; the
/// multiplier panel cycles its multiplier 2x, 4x, 6x, 8x once a second while it is open and pays 50 for each
/// step of the multiplier shown when the reward arrives.
/// </summary>
public class VideoAdHandler : Component
{
    const int PLAIN_REWARD = 100;
    const int CASH_PER_MULTIPLIER_STEP = 50;
    const float FIRST_MULTIPLIER_STEP_DELAY = 3f;
    const float MULTIPLIER_STEP_INTERVAL = 1f;
    const float MULTIPLIER_PUNCH_SECONDS = 0.5f;
    const float FIRST_MULTIPLIER = 2f;
    const float LAST_MULTIPLIER = 8f;
    const float MULTIPLIER_STEP = 2f;
    const int CLICK_SOUND = 0;

    static readonly Color FOUR_COLOUR = new(0f, 0f, 1f, 1f);
    static readonly Color SIX_COLOUR = new(1f, 0f, 0f, 1f);
    static readonly Color EIGHT_COLOUR = new(0f, 0f, 0f, 1f);
    static readonly Color RESTART_COLOUR = new(1f, 1f, 1f, 1f);

    // The multiplier texts are made once: the cycle runs every second for as long as the panel is open.
    static readonly string[] s_MultiplierTexts = ["0x", "1x", "2x", "3x", "4x", "5x", "6x", "7x", "8x"];

    /// <summary>The multiplier panel (true) or the plain panel (false).</summary>
    public bool IsXAd;
    /// <summary>Shows the multiplier.</summary>
    public Label? TimerTxt;
    /// <summary>The panel that <see cref="CloseMe"/> hides.</summary>
    public SceneObject? PanelObj;

    readonly Action<bool> m_OnVideoResult;
    readonly Action m_OnClosedWithoutReward;

    public VideoAdHandler()
    {
        m_OnVideoResult = OnVideoResult;
        m_OnClosedWithoutReward = OnClosedWithoutReward;
    }

    /// <summary>The multiplier shown: 2, 4, 6 or 8.</summary>
    public float TimeT { get; private set; }

    /// <summary>What a video watched now pays on the multiplier panel: 50 for each step of the multiplier shown.</summary>
    public int MultipliedReward => (int)TimeT * CASH_PER_MULTIPLIER_STEP;

    protected override void OnEnable()
    {
        if (!IsXAd) return;
        // The colour is left as it was: the text keeps the last step's colour until the next change.
        if (SceneReference.Check(this, TimerTxt, nameof(TimerTxt))) TimerTxt.Text = MultiplierText(FIRST_MULTIPLIER);
        TimeT = FIRST_MULTIPLIER;
        InvokeRepeating(nameof(IncreaseX), FIRST_MULTIPLIER_STEP_DELAY, MULTIPLIER_STEP_INTERVAL);
    }

    protected override void OnDisable() => CancelInvoke(nameof(IncreaseX));

    void IncreaseX()
    {
        Color colour;
        if (TimeT < LAST_MULTIPLIER)
        {
            TimeT += MULTIPLIER_STEP;
            colour = TimeT switch
            {
                4f => FOUR_COLOUR,
                6f => SIX_COLOUR,
                _ => EIGHT_COLOUR,
            };
        }
        else
        {
            TimeT = FIRST_MULTIPLIER;
            colour = RESTART_COLOUR;
        }
        if (!TimerTxt.IsAlive()) return;
        TimerTxt.Text = MultiplierText(TimeT);
        TimerTxt.Color = colour;
        var shell = MyGameHandler.Instance;
        if (shell.IsAlive()) shell.Punchtxt(TimerTxt.Rect, MULTIPLIER_PUNCH_SECONDS);
    }

    static string MultiplierText(float multiplier) => s_MultiplierTexts[(int)multiplier];

    /// <summary>The watch button: asks for a rewarded video; every press makes its own request.</summary>
    public void WatchNow()
    {
        PlayClick();
        var ads = AdsManager.Instance;
        if (ads.IsAlive()) ads.Rewarded(m_OnVideoResult, m_OnClosedWithoutReward);
        // Without an ads manager there is no video to watch: the same answer as an ad that is not ready.
        else OnVideoResult(false);
    }

    void OnVideoResult(bool rewarded)
    {
        var shell = MyGameHandler.Instance;
        if (!shell.IsAlive())
        {
            Log.Warning($"VideoAdHandler on '{Name}': a video result arrived with no game handler in the scene; nothing is paid");
            return;
        }
        if (!rewarded)
        {
            shell.ShowAdNot(NoticeClearOf);
            return;
        }
        if (IsXAd)
        {
            shell.RewardAfterVideoAdCash(MultipliedReward);
            return;
        }
        shell.RewardAfterVideoAdCash(PLAIN_REWARD);
        CloseMe();
    }

    void OnClosedWithoutReward()
    {
        var shell = MyGameHandler.Instance;
        if (shell.IsAlive()) shell.ShowNoRewardNot(NoticeClearOf);
    }

    /// <summary>
    /// What a notice about this offer must leave clear: the multiplier offer is a strip whose disc and button the
    /// shared notice place would cover; the plain panel's card stands clear of that place.
    /// </summary>
    UIRect? NoticeClearOf => IsXAd && PanelObj.IsAlive() ? PanelObj.GetComponent<UIRect>() : null;

    /// <summary>The close button; also closes the plain panel after its reward.</summary>
    public void CloseMe()
    {
        PlayClick();
        if (SceneReference.Check(this, PanelObj, nameof(PanelObj))) PanelObj.SetActive(false);
    }

    static void PlayClick()
    {
        var sounds = SfxHandler.Instance;
        if (sounds.IsAlive()) sounds.PlayBtnSfx(CLICK_SOUND);
    }
}
