/*
 * Drives the cheat menu of a booted debug game the way a tester would, through key presses,
 * pointer clicks and typed characters, and checks the log and the game's state afterwards. Tests
 * of the debug build start with Boot, get the menu from Open, walk its entries with Tap and fill
 * its input field with Type. Results are read through the static M, which reaches the screens, the
 * saved data and the world of the running game, so a test must boot its own host before touching M
 * and dispose it at the end. Nothing happens between steps: input set on the host takes effect
 * when it is stepped.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.Cheats;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Watchdog;
using Sawmill.Game.Tests.Ui;
using static Sawmill.Game.Tests.Ui.StartupHost;

namespace Sawmill.Game.Tests.Debug;

/// <summary>The cheat menu in the booted debug game, pressed through the pointer and typed into through the input.</summary>
public sealed class CheatMenuTests
{
    /// <summary>
    /// Waits in stages, because each needs the one before: the app and the cheat tree first, then
    /// the game screen, then 0.6 s more before a test sends input. The watchdog stays off unless
    /// asked for, as only the ANR test listens to it.
    /// </summary>
    private static StartupHost Boot(bool watchdog = false)
    {
        var host = new StartupHost(watchdog: watchdog, beforeStart: h => h.Runtime.Prefs.SetInt("TutorialStage", 6));
        host.StepUntil(() => host.AppInitialized && CheatLogic.Instance.IsBuilt, 10f);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null, 5f);
        host.StepFor(0.6f);
        return host;
    }

    /// <summary>
    /// Looked up anew at each use, so it follows the screen that is open now. It is null when the
    /// cheats screen is missing, and the caller then fails on its first access.
    /// </summary>
    private static CheatsScreen Screen => M.Gui!.TryGet<CheatsScreen>()!;

    /// <summary>
    /// Holds the key for one step and releases it in the next, so the game sees one full press and
    /// a second call counts as a new one.
    /// </summary>
    private static void Press(StartupHost host, Key key)
    {
        host.Runtime.Input.SetKey(key, true);
        host.Step();
        host.Runtime.Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// F1 toggles the menu, so call this only while it is closed; with the menu open, the same
    /// press would close it and the type check would fail.
    /// </summary>
    private static CheatMenu Open(StartupHost host)
    {
        Press(host, Key.F1);
        host.Step();
        return Assert.IsType<CheatMenu>(Screen.CurrentMenu);
    }

    /// <summary>
    /// Finds the entry by its exact text among the rows shown now, so a submenu's entries can be
    /// tapped only after the tap that opens it. Two rows with the same text make SingleOrDefault
    /// throw. When none matches, the message lists the visible rows and names the object a raycast
    /// hits at the first row, which tells a wrong page from a covered menu.
    /// </summary>
    private static void Tap(StartupHost host, CheatMenu menu, string label)
    {
        var view = menu.Views.SingleOrDefault(v => v.Text == label)
            ?? throw new Xunit.Sdk.XunitException($"no entry {label} in {string.Join(", ", menu.Views.Select(v => v.Text))} at {UiSystem.Get(host.Runtime).Raycast(Centre(menu.Views[0].Transform))?.SceneObject.Name}");
        Click(host, view.Transform);
        host.Step();
    }

    /// <summary>
    /// Needs a focused input field. The characters are taken in by the first step, and only then
    /// does Enter submit them, so the whole text is in the field by that time.
    /// </summary>
    private static void Type(StartupHost host, string text)
    {
        foreach (var c in text) host.Runtime.Input.TypeChar(c);
        host.Step();
        Press(host, Key.Enter);
        host.Step();
    }

    /// <summary>
    /// Reads the live value, so a test that wants a difference must keep the earlier one itself.
    /// </summary>
    private static long Money => M.Data!.MoneyData.Money.Value;

    private static int Level => M.Data!.CollectorData.Data.Value;

    /// <summary>
    /// Columns: row name, entries to tap in order, text to type or null for none, whether the menu
    /// is locked first, a piece of the expected log line, and the expected end state. The rows "bad
    /// money" and "spin without roulette" are locked and still expect a closed menu, so a cheat
    /// that cannot be carried out closes it in spite of the lock. Bad level input leaves the level
    /// at 1.
    /// </summary>
    public static TheoryData<string, string[], string?, bool, string, string> Cases => new()
    {
        { "money", ["[ РЕCУРСЫ ]", "Добавить 500 Монет"], null, false, "Execute cheat: Добавить 500 Монет", "money +500, closed" },
        { "money locked", ["[ РЕCУРСЫ ]", "Добавить 500 Монет"], null, true, "Execute cheat: Добавить 500 Монет", "money +500, open at РЕCУРСЫ" },
        { "typed money", ["[ РЕCУРСЫ ]", "Добавить N Монет"], "-200", false, "Execute cheat: Добавить N Монет with -200", "money -200, closed" },
        { "bad money", ["[ РЕCУРСЫ ]", "Добавить N Монет"], "12a", true, "FormatException", "money +0, closed" },
        { "level", ["[ УРОВЕНЬ ]", "Выбрать уровень"], "25", false, "Execute cheat: Выбрать уровень with 25", "level 25, closed" },
        { "bad level", ["[ УРОВЕНЬ ]", "Выбрать уровень"], "abc", false, "False input data: abc", "level 1, closed" },
        { "level below 1", ["[ УРОВЕНЬ ]", "Выбрать уровень"], "0", false, "False input data: 0", "level 1, closed" },
        { "next level", ["[ УРОВЕНЬ ]", "След. уровень"], null, false, "Execute cheat: След. уровень", "level 2, closed" },
        { "roulette", ["[ ОКНА ]", "Roulette Screen"], null, true, "Execute cheat: Roulette Screen", "money +0, open at ОКНА" },
        { "skins", ["[ ОКНА ]", "Shop Skin Screen"], null, false, "Execute cheat: Shop Skin Screen", "money +0, closed" },
        { "rate us", ["[ ОКНА ]", "Rate Us Screen"], null, false, "Execute cheat: Rate Us Screen", "money +0, closed" },
        { "bonus offer", ["[ REWARD BONUS LEVEL ]", "Second Level"], null, false, "Execute cheat: Second Level", "money +0, closed" },
        { "spin without roulette", ["[ ROULETTE SPIN TEST ]", "SPIN ROULETTE"], "100", true, "No roulette dialog is open.", "money +0, closed" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_cheat_does_what_it_says_and_the_menu_closes_unless_locked(string name, string[] taps, string? typed, bool locked,
        string logLine, string expected)
    {
        // The name only labels the row in the test results; the discard marks it as deliberately
        // unused.
        _ = name;
        using var host = Boot();
        var money = Money;
        var menu = Open(host);
        // The lock must be set before the taps, since an unlocked menu closes once a cheat has
        // run.
        if (locked) menu.OnLockMenu();
        foreach (var tap in taps) Tap(host, menu, tap);
        if (typed != null)
        {
            Assert.True(menu.IsInputShown);
            Type(host, typed);
        }
        host.StepFor(0.2f);

        Assert.True(host.Log.Contains(logLine), $"no log line {logLine}");
        var open = Screen.CurrentMenu;
        // Builds the same text as the table. Rows expecting a level show the level itself, the
        // others the change in money: 500 more gives "money +500", and 200 less gives "money
        // -200", where the minus comes from the number and no plus is added.
        var state = expected.StartsWith("level", StringComparison.Ordinal) ? $"level {Level}" : $"money {(Money - money >= 0 ? "+" : "")}{Money - money}";
        Assert.Equal(expected, $"{state}, {(open == null ? "closed" : "open at " + open.Current.Title)}");
    }

    /// <summary>
    /// Checks a second window as well as the chosen one, so a cheat that opened them all would fail
    /// here.
    /// </summary>
    [Fact]
    public void A_bonus_offer_cheat_opens_that_window_at_once_and_no_other()
    {
        using var host = Boot();
        var menu = Open(host);
        Tap(host, menu, "[ REWARD BONUS LEVEL ]");
        Tap(host, menu, "Third Level");
        host.StepFor(0.5f);

        var windows = M.World!.UIMediator!.AdvertisingBonusLevelsButtonsFacade.BonusLevelButtonsTypeObjects!;
        Assert.True(windows.TryGetValue(BonusRewardLevelType.Third, out var third));
        Assert.True(third!.IsTimerStartShow.Value);
        Assert.True(windows.TryGetValue(BonusRewardLevelType.First, out var first));
        Assert.False(first!.IsTimerStartShow.Value);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_rate_us_cheat_asks_for_a_rating()
    {
        using var host = Boot();
        var menu = Open(host);
        Tap(host, menu, "[ ОКНА ]");
        Tap(host, menu, "Rate Us Screen");
        host.StepFor(0.5f);

        Assert.NotNull(M.Gui!.TryGet<RateUsScreen>());
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The menu is locked because the test goes on using it after the first cheat; unlocked, it
    /// would close and the next Tap would find no rows to press.
    /// </summary>
    [Fact]
    public void The_roulette_cheats_open_the_wheel_and_draw_on_it_a_line_per_type_granting_nothing()
    {
        using var host = Boot();
        var menu = Open(host);
        menu.OnLockMenu();
        Tap(host, menu, "[ ОКНА ]");
        Tap(host, menu, "Roulette Screen");
        host.StepFor(0.5f);
        Assert.NotNull(M.Gui!.TryGet<Kelvane.Drovanel.Roulette.RouletteScreen>());
        // Taken after the wheel is open and before the draws, so the comparison at the end covers
        // the draws alone.
        var (money, spins, count) = (Money, M.Data!.FreeSpin.Value, M.Data.CountSpin.Value);

        Tap(host, menu, "<< НАЗАД <<");
        Tap(host, menu, "[ ROULETTE SPIN TEST ]");
        Tap(host, menu, "SPIN ROULETTE");
        Type(host, "1000");
        host.StepFor(0.2f);

        // With the default weights every type turns up in a thousand draws, each in one line.
        var lines = host.Log.Entries.Select(e => Sawmill.Engine.Diagnostics.RichText.StripColorTags(e.Message)).Where(m => System.Text.RegularExpressions.Regex.IsMatch(m, @"^\w+ = \d+$")).ToList();
        // The pattern must match a whole message of the form "name = number", which is why colour
        // tags are stripped first. Six lines mean six types, each reported once.
        Assert.Equal(6, lines.Count);
        // The counts add up to the number typed, so no draw is lost or counted twice.
        Assert.Equal(1000, lines.Sum(l => int.Parse(l.Split(" = ")[1], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal((money, spins, count), (Money, M.Data.FreeSpin.Value, M.Data.CountSpin.Value));
        Assert.False(M.Gui.TryGet<Kelvane.Drovanel.Roulette.RouletteScreen>()!.Roulette.IsSpin.Value);
    }

    [Fact]
    public void The_root_lists_its_eleven_entries_in_order_and_every_row_fits_the_window()
    {
        using var host = Boot();
        var menu = Open(host);
        host.Step();
        Assert.Equal(
            ["[ УРОВЕНЬ ]", "[ РЕCУРСЫ ]", "[ REWARD BONUS LEVEL ]", "[ ОКНА ]", "[ NEXT BONUS LEVEL ]", "[ READ CONFIG TEST ]",
             "[ DAILY TASK TEST ]", "[ GIFT TIMER TEST ]", "[ ROULETTE SPIN TEST ]", "Test ANR", "Удалить аккаунт"],
            menu.Views.Select(v => v.Text));
        // The third letter of this title is a Latin C among Cyrillic letters. It looks the same on
        // screen, but a label typed wholly in Cyrillic would not match it, and Tap compares the
        // exact text.
        Assert.Equal('C', CheatLogic.ResourcesTitle[2]);
        Assert.All(CheatLogic.ResourcesTitle.Remove(2, 1), c => Assert.InRange(c, 'А', 'я'));
        foreach (var view in menu.Views)
        {
            var rect = (RectTransform)view.Transform;
            Assert.True(rect.Rect.Height <= 140f);
            Assert.True(TakesTouch(view.Button), $"{view.Text} does not take a tap");
        }

        // A submenu puts its back entry first, ahead of its own entries.
        Tap(host, menu, "[ NEXT BONUS LEVEL ]");
        host.Step();
        Assert.Equal("<< НАЗАД <<", menu.Views[0].Text);
        Tap(host, menu, "СУШИ");
        Assert.Equal(CityType.Sushi, M.World!.BonusLevel!.CityType);
    }

    [Fact]
    public void F1_and_the_cheats_button_toggle_the_menu_which_blocks_the_game_under_it_and_Escape_goes_up_then_closes()
    {
        using var host = Boot();
        var menu = Open(host);
        // Any active button of the game screen will do, as the open menu should keep touches from
        // the screen below it.
        var shopButton = M.Gui!.TryGet<GameScreen>()!.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.ActiveInHierarchy);
        Assert.False(TakesTouch(shopButton));

        Tap(host, menu, "[ РЕCУРСЫ ]");
        // The first Escape goes from the submenu to the root, whose own title is "НАЗАД", and
        // keeps the same menu object; the second, pressed at the root, closes it.
        Press(host, Key.Escape);
        Assert.Same(menu, Screen.CurrentMenu);
        Assert.Equal("НАЗАД", menu.Current.Title);
        Press(host, Key.Escape);
        host.Step();
        Assert.Null(Screen.CurrentMenu);
        // Escape with the menu gone reaches the screens again, which keep the persistent ones.
        Assert.Contains(M.Gui.Stack, e => e.Controller is CheatsScreen);

        // From here the menu is opened and closed by each route in turn: the screen's button, the
        // menu's own button, then F1 twice. A menu opened again starts at the root and unlocked.
        Click(host, Screen.ToggleButton!.Transform);
        var again = Assert.IsType<CheatMenu>(Screen.CurrentMenu);
        Assert.Equal("НАЗАД", again.Current.Title);
        Assert.False(again.LockMode);
        Click(host, again.ToggleButton!.Transform);
        host.Step();
        Assert.Null(Screen.CurrentMenu);
        Press(host, Key.F1);
        Assert.NotNull(Screen.CurrentMenu);
        Press(host, Key.F1);
        host.Step();
        Assert.Null(Screen.CurrentMenu);
    }

    /// <summary>
    /// Compares to five decimals, since adding 0.25 to a float and taking it away again need not
    /// give back exactly the same bits.
    /// </summary>
    [Fact]
    public void The_lock_adds_a_quarter_of_alpha_and_takes_it_back()
    {
        using var host = Boot();
        var menu = Open(host);
        var alpha = menu.LockMenuImage.Color.A;
        Click(host, menu.LockButton.Transform);
        Assert.True(menu.LockMode);
        Assert.Equal(alpha + 0.25f, menu.LockMenuImage.Color.A, 5);
        Click(host, menu.LockButton.Transform);
        Assert.False(menu.LockMode);
        Assert.Equal(alpha, menu.LockMenuImage.Color.A, 5);
    }

    [Fact]
    public void Typing_reaches_the_focused_field_alone_and_Backspace_edits_it()
    {
        using var host = Boot();
        var menu = Open(host);
        Tap(host, menu, "[ РЕCУРСЫ ]");
        Tap(host, menu, "Добавить N Бревен");
        var input = host.Runtime.Input;
        foreach (var c in "71") input.TypeChar(c);
        // Holds the physical key behind a typed 1 while the field has the focus, to show that the
        // game's own key query stays false and that the typed text has been used up.
        input.SetKey(Key.D1, true);
        host.Step();
        // The game does not see the keys of typing while the field has them.
        Assert.False(input.GetKey(Key.D1));
        Assert.True(input.TypedText.IsEmpty);
        input.SetKey(Key.D1, false);
        // "71" loses its last character and becomes "7", and the 5 typed next makes it "75".
        Press(host, Key.Backspace);
        input.TypeChar('5');
        host.Step();
        Assert.Equal("75", menu.InputText.Text);
        // Read before Enter, because submitting is what adds the 75.
        var bars = M.Data!.Bar.Value;
        Press(host, Key.Enter);
        Assert.Equal(bars + 75, M.Data.Bar.Value);
        Assert.Null(input.TextFocus);
    }

    /// <summary>
    /// Subscribes before the cheat runs, so each report is caught in the order it is sent. The
    /// expected list pairs the enum values 0 to 15 with the typed 1000.
    /// </summary>
    [Fact]
    public void All_daily_tasks_get_the_typed_progress_in_their_order_and_the_gift_timer_stops_at_zero()
    {
        using var host = Boot();
        var reports = new List<(DailyTaskType, long)>();
        using var _ = M.World!.DailyTaskService.Update.Subscribe(reports.Add);
        var menu = Open(host);
        menu.OnLockMenu();
        Tap(host, menu, "[ DAILY TASK TEST ]");
        Tap(host, menu, "ВЫПОЛНИТЬ ВСЕ ЗАДАНИЯ");
        Type(host, "1000");
        Assert.Equal(16, reports.Count);
        Assert.Equal(Enumerable.Range(0, 16).Select(i => ((DailyTaskType)i, 1000L)), reports);

        // Goes up from the task page to the root, which works only because the lock kept the menu
        // open after the cheat.
        menu.OnBack();
        Tap(host, menu, "[ GIFT TIMER TEST ]");
        Tap(host, menu, "ЗАВЕРШИТЬ ТАЙМЕР");
        Assert.Equal(0, M.Data!.GiftTime.Value);
        Assert.False(M.World.UIMediator!.GiftTimer.TimerTween.IsActive);
    }

    /// <summary>
    /// The key itself must be gone from the store; a balance reset to zero but still saved would
    /// fail.
    /// </summary>
    [Fact]
    public void Deleting_the_account_wipes_the_store_and_quits()
    {
        using var host = Boot();
        M.Data!.MoneyData.Money.Value = 12345;
        var menu = Open(host);
        Tap(host, menu, "Удалить аккаунт");
        Assert.False(host.Runtime.Prefs.HasKey("LongMoney"));
        Assert.True(host.Runtime.QuitRequested);
    }

    /// <summary>
    /// The checker is resolved after the boot, and its events are hooked up before the tap, so
    /// neither report can be missed.
    /// </summary>
    [Fact]
    public void Test_ANR_stalls_the_game_and_the_watchdog_reports_possible_then_false()
    {
        using var host = Boot(watchdog: true);
        var checker = Quorvent.ServiceLocator.Resolve<IAnrChecker>()!;
        var seen = new List<string>();
        checker.OnPossibleAnrDetected += _ => seen.Add("possible");
        checker.OnFalseAnrDetected += _ => seen.Add("false");
        var menu = Open(host);
        Tap(host, menu, "Test ANR");
        // The limit is wall-clock time, not game time, so the loop ends even if an event never
        // comes; the assertion then shows which ones did arrive.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (seen.Count < 2 && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(5);
        }
        Assert.Equal(["possible", "false"], seen);
        Assert.True(host.Log.Contains("[Anr Checker] FalseAnrDetected", Sawmill.Engine.Diagnostics.LogLevel.Info));
    }

    /// <summary>
    /// Starts the host itself, because Boot waits for the cheat tree to be built and here it never
    /// is. The extra second gives a screen that opens late the time to show up, and F1 and F2 are
    /// pressed to prove that they bring up neither the menu nor the panel.
    /// </summary>
    [Fact]
    public void A_release_build_has_neither_the_cheats_screen_nor_the_tree()
    {
        using var host = new StartupHost(debugBuild: false);
        host.StepUntil(() => host.AppInitialized, 10f);
        host.StepFor(1f);
        Assert.Null(M.Gui!.TryGet<CheatsScreen>());
        Assert.False(CheatLogic.Instance.IsBuilt);
        Assert.Empty(CheatLogic.Instance.RootItem.Items);
        Press(host, Key.F1);
        Press(host, Key.F2);
        Assert.Null(host.Runtime.FindFirst<CheatMenu>());
        Assert.Null(Sawmill.Game.Sdk.Debugging.QVSDKDebug.Existing);
    }
}
