using Engine;

namespace Tollipan.Shell;

/// <summary>
/// Every colour the game draws with, in one place, so the play field, the shell and the menus read as one
/// picture: warm shapes and a warm ball on deep, cool backgrounds, and cream cards with dark ink on top.
/// </summary>
public static class Palette
{
    // ---- backgrounds: dark and close in lightness, so any of them carries the same shapes equally well ----

    /// <summary>The backgrounds a mission picks from; the first is also the splash's and the menu's.</summary>
    public static readonly Color[] BACKGROUNDS =
    [
        Color.FromHex("#1B2A41"), Color.FromHex("#1D3B42"), Color.FromHex("#2C2544"),
        Color.FromHex("#23314F"), Color.FromHex("#173744"), Color.FromHex("#33293F"),
    ];

    // ---- interface ----

    public static readonly Color INK = Color.FromHex("#1D2433");
    public static readonly Color CARD = Color.FromHex("#FFF8EC");
    public static readonly Color SHADE = Color.FromHex("#0B1020B8");
    // The button colours are deep enough for a white caption at 4.5:1 or better, and MUTED as a text on CARD too.
    public static readonly Color ACCENT = Color.FromHex("#B4541A");
    public static readonly Color GOOD = Color.FromHex("#1B7F4C");
    public static readonly Color CALM = Color.FromHex("#2D6CC4");
    public static readonly Color MUTED = Color.FromHex("#5F6878");
    /// <summary>A soft grey for marks on the dark play field, where MUTED would sink in.</summary>
    public static readonly Color MIST = Color.FromHex("#8A93A6");
    /// <summary>The bright orange of sparks and confetti, where no text has to sit on it.</summary>
    public static readonly Color FLAME = Color.FromHex("#F2994A");
    public static readonly Color HEART = Color.FromHex("#E84855");
    /// <summary>The light rim round a heart in play: red alone is dark to some players on the dark backgrounds.</summary>
    public static readonly Color HEART_RIM = CARD;
    public static readonly Color GOLD = Color.FromHex("#F7C548");
    /// <summary>The deepest tone: bars and tracks that sit on a background.</summary>
    public static readonly Color NIGHT = Color.FromHex("#0C1821");
    /// <summary>Panels that sit over the play field.</summary>
    public static readonly Color DUSK = Color.FromHex("#132A3E");
    /// <summary>
    /// The multiplier's disc under a light text, and under a dark or strong one: one a near-black bronze, deep enough
    /// that even the pure red step reads on it at 4.5:1, one a pale gold.
    /// </summary>
    public static readonly Color BADGE_DARK = Color.FromHex("#201200");
    public static readonly Color BADGE_LIGHT = Color.FromHex("#FFE49A");
    /// <summary>Tiles on a dusk panel.</summary>
    public static readonly Color TILE = Color.FromHex("#1F3B57");

    // ---- play field ----

    public static readonly Color BALL = Color.FromHex("#FFF4E0");
    public static readonly Color BALL_OUTLINE = Color.FromHex("#2B2D42");
    public static readonly Color GLOW = Color.FromHex("#FFD27F");
    public static readonly Color AIM = Color.White;

    /// <summary>Shapes to clear that the ball bounces off.</summary>
    public static readonly Color CONSUMABLE = GOLD;
    /// <summary>Shapes to clear that the ball flies through.</summary>
    public static readonly Color CONSUMABLE_TRIGGER = Color.FromHex("#73E68C");
    /// <summary>The light rim of every shape to clear.</summary>
    public static readonly Color CONSUMABLE_RIM = CARD;
    /// <summary>The hole in the middle of a shape the ball flies through: dark on any light fill.</summary>
    public static readonly Color PASS_THROUGH_MARK = NIGHT;
    /// <summary>Shapes that stay: cool where the shapes to clear are warm.</summary>
    public static readonly Color BUMPER = Color.FromHex("#9DB2D6");
}
