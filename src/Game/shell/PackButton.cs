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

    /// <summary>The caption for <paramref name="pack"/>.</summary>
    public static string Caption(LevelPack pack) => $"Pack: {pack.Name}  ›";

    /// <summary>Adds the button to <paramref name="menuPanel"/> when there is a choice to make; null otherwise.</summary>
    public static Button? Create(Transform menuPanel, InstalledPacks packs, int sceneIndex)
    {
        if (packs.Packs.Count < 2) return null;
        var button = ShellUi.Button(menuPanel, NAME, Caption(packs.CurrentPack), AT, SIZE, ShellUi.CALM, FONT);
        button.OnClick.AddListener(() =>
        {
            packs.Next();
            Runtime.Current.Scenes.Load(sceneIndex);
        });
        return button;
    }
}
