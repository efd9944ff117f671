/*
 * Checks the lazily found or created singleton through DebugLog, and then DebugLog's own paging of
 * messages into a Label. The singleton tests compare the objects that instance returns across
 * scenes, destruction and successive runtimes. The paging tests mostly build a log with MakeLog,
 * append messages and compare the whole label text with one built by Page. A page is a fixed
 * number of newline-terminated lines, and writing begins on index 1, not 0, until the first wrap.
 */
using Engine;
using Engine.Headless;
using Engine.UI;
using Tollipan;

namespace Game.Tests.Framework;

public class SingletonTests
{
    [Fact]
    public void Instance_in_a_scene_without_one_creates_an_object_named_after_the_type_once()
    {
        using var host = new HeadlessHost();

        var first = DebugLog.instance;
        var second = DebugLog.instance;

        Assert.Same(first, second);
        Assert.Equal("DebugLog", first.SceneObject.Name);
        Assert.Single(SceneObject.FindAll<DebugLog>());
    }

    [Fact]
    public void Instance_finds_the_scene_component_before_creating_one()
    {
        using var host = new HeadlessHost();
        var authored = new SceneObject("Hud").AddComponent<DebugLog>();

        Assert.Same(authored, DebugLog.instance);
        Assert.Null(SceneObject.Find("DebugLog"));
    }

    [Fact]
    public void After_its_object_is_destroyed_instance_hands_out_a_fresh_one()
    {
        using var host = new HeadlessHost();
        var old = DebugLog.instance;

        SceneObject.Destroy(old.SceneObject);
        host.Step();
        var fresh = DebugLog.instance;

        Assert.NotSame(old, fresh);
        Assert.True(fresh.IsAlive());
    }

    [Fact]
    public void A_later_runtime_on_the_same_thread_never_gets_the_earlier_ones_instance()
    {
        DebugLog earlier;
        // The reference is kept past the disposal of its host, so the later runtime's instance can
        // be compared with it.
        using (new HeadlessHost()) earlier = DebugLog.instance;

        using var host = new HeadlessHost();
        Assert.False(DebugLog.HasInstance);
        Assert.NotSame(earlier, DebugLog.instance);
        Assert.True(DebugLog.HasInstance);
    }
}

public class DebugLogTests
{
    /// <summary>
    /// The label text and both settings are set before the step, because Start builds the page from
    /// them. The host is returned undisposed, so the caller has to dispose it.
    /// </summary>
    static (HeadlessHost Host, DebugLog Log, Label Label) MakeLog(bool show, int lines = 21, string sceneText = "")
    {
        var host = new HeadlessHost();
        var carrier = new SceneObject("DebugText");
        var label = carrier.AddComponent<Label>();
        label.Text = sceneText;
        var log = carrier.AddComponent<DebugLog>();
        log.shouldShowDebug = show;
        log.numOfLinesToShow = lines;
        host.Step(); // Start makes the page
        return (host, log, label);
    }

    /// <summary>
    /// Ends each line with a newline, the last one included, so a page of n lines holds exactly n
    /// newlines.
    /// </summary>
    static string Page(params string[] lines) => string.Concat(lines.Select(l => l + "\n"));

    static string[] Empty(int n) => Enumerable.Repeat("", n).ToArray();

    [Fact]
    public void The_default_page_fills_from_line_one_and_the_21st_message_wipes_it()
    {
        var (host, log, label) = MakeLog(show: true);
        using var _ = host;
        var messages = Enumerable.Range(1, 22).Select(i => $"m{i}").ToArray();

        // Twenty messages fill indexes 1 to 20 and leave index 0 empty. The 21st wraps to index 0
        // and blanks the other twenty lines, and the 22nd then goes to index 1.
        for (var i = 0; i < 20; i++) log.ApendLog(messages[i]);
        Assert.Equal(Page(["", .. messages[..20]]), label.Text);

        log.ApendLog(messages[20]);
        Assert.Equal(Page(["m21", .. Empty(20)]), label.Text);

        log.ApendLog(messages[21]);
        Assert.Equal(Page(["m21", "m22", .. Empty(19)]), label.Text);
        Assert.Equal(21, label.Text.Count(c => c == '\n'));
    }

    /// <summary>
    /// With three lines, a and b take indexes 1 and 2, c wraps to 0 and wipes the page, and d lands
    /// on 1, giving c, d, empty. With one line each message wraps and replaces the last. With five
    /// lines, four messages fit without a wrap.
    /// </summary>
    [Theory]
    [InlineData(1, "d")]
    [InlineData(3, "c", "d", "")]
    [InlineData(5, "", "a", "b", "c", "d")]
    public void Page_sizes_wrap_after_their_last_line(int lines, params string[] expected)
    {
        var (host, log, label) = MakeLog(show: true, lines);
        using var _ = host;

        foreach (var m in new[] { "a", "b", "c", "d" }) log.ApendLog(m);

        Assert.Equal(Page(expected), label.Text);
    }

    [Fact]
    public void A_page_size_below_one_is_reported_and_shows_one_line()
    {
        var (host, log, label) = MakeLog(show: true, lines: 0);
        using var _ = host;

        log.ApendLog("a");
        log.ApendLog("b");

        // A size of 0 behaves like a size of 1: b replaces a on the single line.
        Assert.Equal("b\n", label.Text);
        Assert.Contains(host.Log.At(LogLevel.Warning), m => m.Contains("numOfLinesToShow must be at least 1 (was 0)"));
    }

    [Fact]
    public void Switched_off_it_hides_the_label_and_writes_nothing()
    {
        var (host, log, label) = MakeLog(show: false, sceneText: "authored");
        using var _ = host;

        log.ApendLog("one");
        log.ApendLog("two");

        Assert.False(label.Enabled);
        Assert.Equal("authored", label.Text);

        // Nothing advanced while it was off: the first line written after switching on lands on line 1.
        log.shouldShowDebug = true;
        // Had the two hidden messages moved the position, "three" would be on index 3 instead of
        // 1.
        log.ApendLog("three");
        Assert.Equal(Page(["", "three", .. Empty(19)]), label.Text);
    }

    [Fact]
    public void A_line_written_before_start_is_dropped_and_an_absent_line_shows_empty()
    {
        using var host = new HeadlessHost();
        var carrier = new SceneObject("DebugText");
        var label = carrier.AddComponent<Label>();
        var log = carrier.AddComponent<DebugLog>();
        log.shouldShowDebug = true;
        log.numOfLinesToShow = 3;

        // No page exists until Start runs in the step below, so this message neither shows nor
        // takes a line. The null then uses index 1 as an empty line, which puts x on index 2.
        log.ApendLog("too early");
        host.Step();
        log.ApendLog(null);
        log.ApendLog("x");

        Assert.Equal(Page("", "", "x"), label.Text);
    }

    [Fact]
    public void A_created_instance_without_a_label_writes_without_failing()
    {
        using var host = new HeadlessHost();
        var log = DebugLog.instance;
        log.shouldShowDebug = true;
        // Lets Start run on an object that has no Label, so the write below meets the same state
        // as in a running scene.
        host.Step();

        log.ApendLog("line");

        Assert.Empty(host.Log.At(LogLevel.Error));
    }
}
