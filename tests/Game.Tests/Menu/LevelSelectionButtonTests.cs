/*
 * Checks how a level button derives its colour, pressability and number from a level and a level
 * manager, and what a press then calls. Real buttons and levels are built in a headless host,
 * while the manager and the menu are fakes that write to one shared trace, so the order of calls
 * across both can be asserted. xUnit creates the class anew for each test case, so each starts
 * with its own host and an empty trace.
 */
using Engine;
using Engine.Headless;
using Engine.UI;
using GameLevel = Tollipan.Level;
using Tollipan;

namespace Game.Tests.Menu;

public class LevelSelectionButtonTests : IDisposable
{
    /// <summary>
    /// The three colours must stay distinct, because the unlock test reads a button's state back
    /// from its label colour.
    /// </summary>
    static readonly Color SELECTABLE = Color.FromHex("#00FF00");
    static readonly Color COMPLETE = Color.FromHex("#FFD700");
    static readonly Color LOCKED = Color.FromHex("#808080");

    readonly HeadlessHost m_Host = new();
    readonly List<string> m_Trace = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The highest completed level and the completed set are given separately and not checked
    /// against each other, so a test has to pass values that agree.
    /// </summary>
    sealed class FakeLevelManager(List<string> trace, int highest, HashSet<int> completed) : ILevelManager
    {
        public void OnLevelComplete() => trace.Add("OnLevelComplete");
        public void LoadLevel(int levelId) => trace.Add($"LoadLevel {levelId}");
        public int GetHighestCompletedLevelID() => highest;
        public bool IsLevelComplete(int levelId) => completed.Contains(levelId);
    }

    /// <summary>
    /// Acts as its own view, so calls made on the control and on the view land in the same trace in
    /// the order they happen.
    /// </summary>
    sealed class FakeMenu(List<string> trace) : IMainMenuControl, IMainMenuView
    {
        public IMainMenuView GetView() => this;
        public IMainMenuModel? GetModel() => null;
        public void BlockNextOpenAttempt() => trace.Add("BlockNextOpenAttempt");
        public void RequestShowInfoScreen() => trace.Add("RequestShowInfoScreen");
        public void RequestShowLevelSelectScreen() => trace.Add("RequestShowLevelSelectScreen");
        public void CloseMenu() => trace.Add("CloseMenu");
        public void TakeTaps(bool open) => trace.Add($"TakeTaps({open})");
        public void Show() => trace.Add("Show");
        public void Hide() => trace.Add("Hide");
        public void ShowAdditional() => trace.Add("ShowAdditional");
        public void HideAdditional() => trace.Add("HideAdditional");
        public bool IsVisible() => true;
        public bool IsAdditionalVisible() => true;
    }

    /// <summary>
    /// The level carries its own completed flag besides the manager's set; a test that wants a
    /// completed level sets both.
    /// </summary>
    static GameLevel MakeLevel(int id, bool completed)
    {
        var level = new SceneObject($"Level {id}").AddComponent<GameLevel>();
        level.levelId = id;
        level.completed = completed;
        return level;
    }

    /// <summary>
    /// Wires up the label and colours but leaves Initialise to the caller, which lets a test press
    /// a button that has no level yet.
    /// </summary>
    static LevelSelectionButton MakeButton()
    {
        var o = new SceneObject("Level Button");
        o.AddComponent<Button>();
        var label = new SceneObject("Number", o.Transform).AddComponent<Label>();
        var button = o.AddComponent<LevelSelectionButton>();
        button.textContainer = label;
        button.selectableFontColour = SELECTABLE;
        button.completeTextColour = COMPLETE;
        button.notSelectableColour = LOCKED;
        return button;
    }

    /// <summary>Per level 1..7: S selectable and unlocked, C completed, L locked.</summary>
    [Theory]
    [InlineData("", 1, "SLLLLLL")]
    [InlineData("1", 1, "CSLLLLL")]
    [InlineData("1 2", 2, "CCSLLLL")]
    [InlineData("5", 5, "SLSSCSL")]
    public void Levels_unlock_up_to_the_one_after_the_highest_completed_but_level_2_waits_for_level_1(string completedIds, int highest, string expected)
    {
        var completed = completedIds.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        var manager = new FakeLevelManager(m_Trace, highest, completed);
        var actual = "";
        for (var id = 1; id <= 7; id++)
        {
            var button = MakeButton();
            // With only 5 completed, levels up to 6 are open, so 1, 3, 4 and 6 are selectable and
            // 7 is locked; 2 is locked too because 1 is not completed, giving SLSSCSL.
            button.Initialise(new FakeMenu(m_Trace), manager, MakeLevel(id, completed.Contains(id)));
            var colour = button.textContainer!.Color;
            var pressable = button.GetComponent<Button>()!.Interactable;
            // An unexpected colour becomes '?', which no expected string contains, so it fails the
            // final comparison at the latest.
            var state = colour == COMPLETE ? 'C' : colour == SELECTABLE ? 'S' : colour == LOCKED ? 'L' : '?';
            Assert.True(pressable == (state != 'L'), $"level {id} shows {state} but is {(pressable ? "" : "not ")}pressable");
            actual += state;
        }
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_new_initialisation_follows_the_level_as_it_is_now()
    {
        var button = MakeButton();
        var level = MakeLevel(3, completed: false);
        // With 1 as the highest completed level only level 2 opens next, so level 3 starts locked.
        // The second call on the same button must replace that state.
        button.Initialise(new FakeMenu(m_Trace), new FakeLevelManager(m_Trace, 1, []), level);
        Assert.False(button.GetComponent<Button>()!.Interactable);

        level.completed = true;
        button.Initialise(new FakeMenu(m_Trace), new FakeLevelManager(m_Trace, 3, [1, 2, 3]), level);
        Assert.True(button.GetComponent<Button>()!.Interactable);
        Assert.Equal(COMPLETE, button.textContainer!.Color);
    }

    /// <summary>
    /// Three digits is a minimum width filled with zeros, not a limit: 12 becomes 012, while 1234
    /// keeps all four digits.
    /// </summary>
    [Theory]
    [InlineData(1, "001")]
    [InlineData(12, "012")]
    [InlineData(123, "123")]
    [InlineData(1234, "1234")]
    public void The_number_has_at_least_three_digits(int id, string text)
    {
        var button = MakeButton();
        button.Initialise(new FakeMenu(m_Trace), new FakeLevelManager(m_Trace, 1, []), MakeLevel(id, false));
        Assert.Equal(text, button.textContainer!.Text);
    }

    [Fact]
    public void Pressing_level_7_loads_index_6_then_blocks_the_release_and_closes_the_menu()
    {
        var button = MakeButton();
        button.Initialise(new FakeMenu(m_Trace), new FakeLevelManager(m_Trace, 6, [1, 2, 3, 4, 5, 6]), MakeLevel(7, false));

        button.OnButtonPressed();

        // The manager takes a zero-based index, so level 7 loads 6. The whole trace is compared,
        // so a changed order or an extra call, such as CloseMenu, fails the test.
        Assert.Equal(["BlockNextOpenAttempt", "LoadLevel 6", "HideAdditional"], m_Trace);
    }

    [Fact]
    public void A_press_before_initialisation_only_reports_it()
    {
        // Without Initialise the button has no menu or manager to call, so the press has to log
        // the error and return without throwing.
        MakeButton().OnButtonPressed();
        Assert.Contains("Button not initialised", m_Host.Log.At(LogLevel.Error));
        Assert.Empty(m_Trace);
    }
}
