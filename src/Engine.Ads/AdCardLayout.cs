namespace Engine.Ads;

/// <summary>
/// Where the network's cards and their buttons lie on a screen of a given size (virtual pixels, y up).
/// Drawing and pointer handling both read it, so what is seen is what is hit.
/// </summary>
public readonly struct AdCardLayout
{
    const float MARGIN = 48f;
    const float PADDING = 24f;
    const float CLOSE_WIDTH = 160f;
    const float CLOSE_HEIGHT = 72f;
    const float CHOICE_HEIGHT = 96f;

    AdCardLayout(Rect screen, Rect card, Rect closeButton, Rect consentCard, Rect consentButton, Rect declineButton)
    {
        Screen = screen;
        Card = card;
        CloseButton = closeButton;
        ConsentCard = consentCard;
        ConsentButton = consentButton;
        DeclineButton = declineButton;
    }

    public Rect Screen { get; }
    /// <summary>The full-screen ad card (also the inspector).</summary>
    public Rect Card { get; }
    public Rect CloseButton { get; }
    /// <summary>The smaller consent form.</summary>
    public Rect ConsentCard { get; }
    public Rect ConsentButton { get; }
    public Rect DeclineButton { get; }

    public static AdCardLayout For(int screenWidth, int screenHeight)
    {
        var screen = new Rect(0, 0, screenWidth, screenHeight);
        var cardWidth = Math.Max(0, screenWidth - 2 * MARGIN);
        var cardHeight = Math.Max(0, screenHeight - 2 * MARGIN) * 0.75f;
        var card = new Rect(MARGIN, (screenHeight - cardHeight) / 2f, cardWidth, cardHeight);
        var close = new Rect(card.XMax - PADDING - CLOSE_WIDTH, card.YMax - PADDING - CLOSE_HEIGHT, CLOSE_WIDTH, CLOSE_HEIGHT);

        var consentHeight = Math.Min(card.Height, 560f);
        var consent = new Rect(MARGIN, (screenHeight - consentHeight) / 2f, cardWidth, consentHeight);
        var choiceWidth = (consent.Width - 3 * PADDING) / 2f;
        var agree = new Rect(consent.X + PADDING, consent.Y + PADDING, choiceWidth, CHOICE_HEIGHT);
        var decline = new Rect(agree.XMax + PADDING, consent.Y + PADDING, choiceWidth, CHOICE_HEIGHT);
        return new AdCardLayout(screen, card, close, consent, agree, decline);
    }
}
