using System.Globalization;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Editor;

/// <summary>
/// At the foot of the inspector: the pack the open level's folder makes. Its name and the open level's place, what
/// the game would say of the pack (checked again after every change), the pack's operations (make the folder a
/// pack, a new level, add the open level, move it earlier or later, take it out) and its levels in the order they
/// play, one button each: a press opens that level, asking first about unsaved changes.
/// </summary>
public sealed class PackPanel : Component
{
    public static readonly float TOP = InspectorPanel.PROBLEMS_TOP + 312f;
    /// <summary>The levels shown at once: a longer pack shows those round the open one.</summary>
    public const int LEVELS_SHOWN = 42;
    const int PER_ROW = 14;
    const float CELL = 50f;

    public EditorSession Session = null!;
    Label m_Title = null!, m_Check = null!;
    Button m_Make = null!, m_New = null!, m_Add = null!, m_Earlier = null!, m_Later = null!, m_Remove = null!;
    readonly Button[] m_Levels = new Button[LEVELS_SHOWN];
    readonly Label[] m_Captions = new Label[LEVELS_SHOWN];
    readonly string[] m_Files = new string[LEVELS_SHOWN];
    (LevelDefinition, PackManifest?)? m_Shown;

    public static PackPanel Build(UIRect panel, EditorSession session, EditorActions actions, Tooltips tips)
    {
        var pack = panel.SceneObject.AddComponent<PackPanel>();
        pack.Session = session;
        pack.m_Title = Widgets.Text(panel, "Pack", "", 8f, TOP, 696f, size: 19f);
        pack.m_Check = Widgets.Text(panel, "Pack check", "", 8f, TOP + 30f, 696f, 44f, size: 17f);
        pack.m_Check.VerticalAlignment = VerticalAlign.Top;
        var y = TOP + 78f;
        pack.m_Make = Widgets.Button(panel, "Make pack", "make pack", 8f, y, 116f, actions.MakePack);
        tips.Add(pack.m_Make, "Make this folder a pack: a manifest (pack.json) with its name and the order its levels play in");
        pack.m_New = Widgets.Button(panel, "New level", "new level", 8f, y, 116f, actions.NewPackLevel);
        tips.Add(pack.m_New, "A new level at the end of the pack (Ctrl+N); press its number to make it");
        pack.m_Add = Widgets.Button(panel, "Add to pack", "add this", 128f, y, 100f, actions.AddToPack);
        tips.Add(pack.m_Add, "Add the open level to the pack, at its end");
        pack.m_Earlier = Widgets.Button(panel, "Earlier", "earlier", 232f, y, 90f, () => actions.MoveInPack(-1));
        tips.Add(pack.m_Earlier, "Play the open level one place earlier (Ctrl+Up); the levels' ids follow their places");
        pack.m_Later = Widgets.Button(panel, "Later", "later", 326f, y, 90f, () => actions.MoveInPack(1));
        tips.Add(pack.m_Later, "Play the open level one place later (Ctrl+Down)");
        pack.m_Remove = Widgets.Button(panel, "Remove from pack", "take out", 420f, y, 100f, actions.RemoveFromPack, Palette.HEART);
        tips.Add(pack.m_Remove, "Take the open level out of the pack (Ctrl+Delete); its file stays where it is");
        y += Widgets.ROW + 4f;
        for (var i = 0; i < LEVELS_SHOWN; i++)
        {
            var index = i;
            pack.m_Levels[i] = Widgets.Button(panel, $"Pack level {i}", " ", 8f + CELL * (i % PER_ROW), y + Widgets.ROW * (i / PER_ROW), CELL - 4f,
                () => actions.OpenPackLevel(pack.m_Files[index]));
            pack.m_Captions[i] = pack.m_Levels[i].GetComponentInChildren<Label>()!;
        }
        return pack;
    }

    /// <summary>What the pack's check says now, as the panel shows it.</summary>
    public string CheckText => m_Check.Text;

    protected override void Update()
    {
        var document = Session.Document;
        // Checked again when the level or the pack changes, not while a drag previews.
        var shown = (document.Level, document.Pack);
        if (m_Shown is { } last && ReferenceEquals(last.Item1, shown.Level) && ReferenceEquals(last.Item2, shown.Pack)) return;
        m_Shown = shown;
        var pack = document.Pack;
        var open = document.Level.FileName;
        var place = pack?.PlaceOf(open) ?? -1;
        Widgets.SetText(m_Title, pack is null
            ? document.PackProblem is null ? "No pack manifest here: the folder's levels play in the order of their names" : "The pack's manifest is broken"
            : place >= 0 ? string.Create(CultureInfo.InvariantCulture, $"Pack \"{pack.Name}\": level {place + 1} of {pack.Levels.Count} ({open})")
            : string.Create(CultureInfo.InvariantCulture, $"Pack \"{pack.Name}\", {pack.Levels.Count} levels: {open} is not one of them"));
        var problem = PackFolder.Problem(document);
        Widgets.SetText(m_Check, problem ?? "The pack plays as it is.");
        m_Check.Color = problem is null ? Palette.GOOD : Palette.HEART;

        m_Make.SceneObject.SetActive(pack is null);
        m_Make.Interactable = document.PackProblem is null;
        m_New.SceneObject.SetActive(pack is not null);
        foreach (var button in new[] { m_Add, m_Earlier, m_Later, m_Remove }) button.SceneObject.SetActive(pack is not null);
        m_Add.Interactable = place < 0;
        m_Earlier.Interactable = place > 0;
        m_Later.Interactable = place >= 0 && place < pack!.Levels.Count - 1;
        m_Remove.Interactable = place >= 0 && pack!.Levels.Count > 1;

        var count = pack?.Levels.Count ?? 0;
        var first = Math.Clamp(place - LEVELS_SHOWN / 2, 0, Math.Max(0, count - LEVELS_SHOWN));
        for (var i = 0; i < LEVELS_SHOWN; i++)
        {
            var at = first + i;
            var shownHere = at < count;
            m_Levels[i].SceneObject.SetActive(shownHere);
            if (!shownHere) continue;
            m_Files[i] = pack!.Levels[at];
            Widgets.SetText(m_Captions[i], (at + 1).ToString(CultureInfo.InvariantCulture));
            Widgets.Show(m_Levels[i], at == place);
        }
    }
}
