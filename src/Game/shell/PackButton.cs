using System.Numerics;
using Engine;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// The main menu's pack choice, shown only when packs besides the game's own are installed: it names the pack
/// that Play plays, and a press moves on to the next one (after the last, the game's own again) and builds the
/// game scene anew with it, as going home does, so each pack's progress, level grid and Play start are its own.
/// </summary>
public static class PackButton
{
    public const string NAME = "PackButton";
    // Between the tagline and Play, in the gap the menu leaves there.
    static readonly Vector2 AT = new(0f, 118f);
    static readonly Vector2 SIZE = new(460f, 76f);
    const float FONT = 32f;
    // A name of the manifest's full length still fits the button on one line at this size.
    const float LONG_NAME_FONT = 22f;
    const int LONG_NAME = 20;

    /// <summary>The caption for <paramref name="pack"/>.</summary>
    public static string Caption(LevelPack pack) => $"Pack: {pack.Name}  ›";

    /// <summary>Adds the button to <paramref name="menuPanel"/> when there is a choice to make; null otherwise.</summary>
    public static Button? Create(Transform menuPanel, InstalledPacks packs, int sceneIndex)
    {
        if (packs.Packs.Count < 2) return null;
        var pack = packs.CurrentPack;
        var button = ShellUi.Button(menuPanel, NAME, Caption(pack), AT, SIZE, ShellUi.CALM, pack.Name.Length > LONG_NAME ? LONG_NAME_FONT : FONT);
        button.OnClick.AddListener(() =>
        {
            packs.Next();
            Runtime.Current.Scenes.Load(sceneIndex);
        });
        return button;
    }
}
