using Engine;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// The card that introduces a trick as the first level asking for it comes into play: its name, a picture of it
/// at work and one short line. A press anywhere on it puts it away (the shell's screen for it shuts the
/// player's touch, so that press neither puts the ball down nor opens the menu).
/// </summary>
public sealed class TrickHintCard : Component
{
    public Label heading = null!;
    public Label line = null!;
    public TeachingPicture picture = null!;

    /// <summary>The trick on the card now, or null before it is first shown.</summary>
    public Trick? Shown { get; private set; }

    public void Show(Trick trick)
    {
        Shown = trick;
        (heading.Text, line.Text) = Words(trick);
        picture.Trick = trick;
    }

    /// <summary>The card's heading and line for <paramref name="trick"/>.</summary>
    public static (string Heading, string Line) Words(Trick trick) => trick switch
    {
        Trick.PassThrough => ("Pass-through shapes", "Green shapes let the ball fly through them, and it clears them on the way."),
        Trick.Bounce => ("Bounce shapes", "Gold shapes bounce the ball: clear one and bounce on to the next."),
        Trick.Walls => ("Walls", "Hollow shapes with a dashed ring stay put. Bank off them to reach the rest."),
        Trick.Sliders => ("Sliders", "Some shapes slide to and fro along a faint line. Shoot where they will be."),
        Trick.Swings => ("Swings", "Swinging shapes slow down at the ends of their beads and speed up between."),
        Trick.Shuttles => ("Shuttles", "Shuttles keep one speed along a dashed line and turn back at its bars."),
        Trick.Spinners => ("Spinners", "Spinners turn inside their ring, the way its arrow points. Time your shot past them."),
        Trick.Timing => ("Timing", "Here the moment counts: wait until the shapes line up, then shoot."),
        _ => throw new ArgumentOutOfRangeException(nameof(trick), trick, "a trick without a card"),
    };
}
