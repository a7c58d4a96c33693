/*
 * Checks how the constant and localization managers turn table rows into values and texts. Most
 * tests build a private TableSet, hand its manager to a new ConstantManager or LocalizationManager
 * and call Initialize, which has to come after the tables are added because the constants are
 * taken over at that moment. LogCapture picks out the log lines that a test itself causes. The
 * last class works on the shared process-wide instances instead, so it runs in the engine
 * collection and undoes its changes in a finally block.
 */
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Tests.DataTables.Queries;

namespace Game.Tests.DataTables.Managers;

/// <summary>Collects the log lines that contain a marker, logged on the test's own thread while it runs (other tests log in parallel).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly string _marker;
    /// <summary>
    /// Taken when the capture is created, so it must be created on the thread that runs the code
    /// under test; lines logged after a switch to another thread are not collected.
    /// </summary>
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public LogCapture(string marker)
    {
        // The marker is set before subscribing because the handler reads it from the first line it
        // receives.
        _marker = marker;
        Engine.Log.LogReceived += OnLog;
    }

    public List<string> Lines { get; } = [];

    // The log is the process's: tests of other classes run meanwhile on other threads and log lines of their own
    // (a login that reads a constant before its constants are in logs the very line one of these tests counts).
    private void OnLog(LogType type, string text, string stack)
    {
        if (Environment.CurrentManagedThreadId != _thread) return;
        if (text.Contains(_marker, StringComparison.Ordinal)) lock (Lines) Lines.Add(text);
    }

    /// <summary>
    /// The log event outlives the test, so a capture left subscribed would be kept alive and go on
    /// collecting.
    /// </summary>
    public void Dispose() => Engine.Log.LogReceived -= OnLog;
}

public class ConstantManagerTests
{
    /// <summary>
    /// Numbers the rows from 1 in the order given, so the order of the arguments decides which
    /// duplicate comes first and "row 1" in a log line means the first one.
    /// </summary>
    private static ConstantManager With(params (string Key, double Value)[] rows)
    {
        var set = new TableSet().Add(ConstantDataTable_List.NAME, TableFixtures.Constants(rows.Select((r, i) => (i + 1, r.Key, r.Value)).ToArray()));
        var manager = new ConstantManager(set.Manager);
        manager.Initialize();
        return manager;
    }

    /// <summary>
    /// Zero counts as not set, so a later row may still fill the constant: 0 then 5 gives 5. Once
    /// set it stays, so 5, 0, 7 gives 5. An expected 0 means that no row matched the key exactly.
    /// </summary>
    public static TheoryData<string, (string, double)[], double> Rows => new()
    {
        { "one row", [("ResetTime", 5)], 5 },
        { "zero then five", [("ResetTime", 0), ("ResetTime", 5)], 5 },
        { "five then seven", [("ResetTime", 5), ("ResetTime", 7)], 5 },
        { "five, zero, seven", [("ResetTime", 5), ("ResetTime", 0), ("ResetTime", 7)], 5 },
        { "negative value counts as set", [("ResetTime", -2), ("ResetTime", 7)], -2 },
        { "other letter case is skipped", [("resettime", 3), ("RESETTIME", 4)], 0 },
        { "a number is no key", [("139", 3)], 0 },
        { "surrounding blanks are no key", [(" ResetTime", 3)], 0 },
        { "unknown keys are skipped", [("NoSuchConstant", 3), ("ResetTime", 6)], 6 },
        { "no row", [("BadLatency", 0.25)], 0 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_first_non_zero_row_of_an_exact_key_sets_a_constant(string _, (string, double)[] rows, double resetTime) =>
        Assert.Equal(resetTime, With(rows).GetConstant(ConstantType.ResetTime));

    [Fact]
    public void A_row_keyed_Max_is_skipped_with_an_error_and_reading_Max_answers_minus_one()
    {
        using var log = new LogCapture("Max");
        var manager = With(("Max", 9), ("PushPermissionConditionValue", 4));
        // Checked before Max is read, since that read logs a further line that contains the
        // marker.
        Assert.Single(log.Lines, l => l.Contains("row 1 names Max"));
        Assert.Equal(4, manager.GetConstant(ConstantType.PushPermissionConditionValue));
        Assert.Equal(-1, manager.GetConstant(ConstantType.Max));
        // Values outside the enumeration on either side are answered with -1, like Max itself, and
        // not with an exception.
        Assert.Equal(-1, manager.GetConstant((ConstantType)500));
        Assert.Equal(-1, manager.GetConstant((ConstantType)(-3)));
        Assert.Contains("Not has constant key: Max", log.Lines);
        Assert.Equal(0, manager.GetConstant((ConstantType)106));
    }

    [Fact]
    public void Before_initialisation_constants_read_zero()
    {
        var manager = new ConstantManager(new TableSet().Manager);
        Assert.False(manager.IsInitialized);
        Assert.Equal(0, manager.GetConstant(ConstantType.ResetTime));
        Assert.Equal(0, manager.GetConstant<int>(ConstantType.TutorialBattleCount));
    }

    [Fact]
    public void Without_the_table_every_constant_reads_zero()
    {
        var manager = new ConstantManager(new TableSet().Manager);
        // Initialize completes and marks the manager ready even without its table. Max is left out
        // of the check below because it answers -1.
        manager.Initialize();
        Assert.True(manager.IsInitialized);
        Assert.All(Enum.GetValues<ConstantType>().Where(c => c != ConstantType.Max), c => Assert.Equal(0, manager.GetConstant(c)));
    }

    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData(2.49, 2)]
    [InlineData(7, 7)]
    public void Integer_reads_round_halves_to_even(double value, int expected)
    {
        // An exact half goes to the even neighbour, so 2.5 gives 2 but 3.5 gives 4. The float read
        // of the same constant keeps the fraction.
        Assert.Equal(expected, With(("FriendListCount", value)).GetConstant<int>(ConstantType.FriendListCount));
        Assert.Equal((float)value, With(("FriendListCount", value)).GetConstant<float>(ConstantType.FriendListCount));
    }

    [Fact]
    public void A_value_too_large_for_the_type_reads_as_its_default()
    {
        using var log = new LogCapture("cannot be read as");
        // 1e12 is past int.MaxValue, so the int read logs a line and gives 0. A long holds it,
        // which is why two reads leave a single line in the log.
        Assert.Equal(0, With(("MaxCurrency", 1e12)).GetConstant<int>(ConstantType.MaxCurrency));
        Assert.Equal(1e12, With(("MaxCurrency", 1e12)).GetConstant<long>(ConstantType.MaxCurrency));
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// The fraction is cut off before the member is looked up, unlike the rounding of integer
    /// reads: 2.9 becomes 2 and reads as HC, and -0.5 becomes 0 and reads as None. 42 and -1 match
    /// no member and fall back to Max.
    /// </summary>
    [Theory]
    [InlineData(2, MoneyType.HC)]
    [InlineData(2.9, MoneyType.HC)]
    [InlineData(-0.5, MoneyType.None)]
    [InlineData(42, MoneyType.Max)]
    [InlineData(-1, MoneyType.Max)]
    public void Enumeration_reads_truncate_and_take_Max_for_a_value_that_is_no_member(double value, MoneyType expected) =>
        Assert.Equal(expected, With(("ChangeNicknameMoneyType", value)).GetConstant<MoneyType>(ConstantType.ChangeNicknameMoneyType));

    [Fact]
    public void An_enumeration_without_a_Max_member_reads_its_default_for_a_non_member() =>
        Assert.Equal(default, With(("ResetDayOfWeek", 9)).GetConstant<ItemStockType>(ConstantType.ResetDayOfWeek));

    [Fact]
    public void Initialising_again_replaces_the_constants()
    {
        var set = new TableSet().Add(ConstantDataTable_List.NAME, TableFixtures.Constants((1, "ResetTime", 5)));
        var manager = new ConstantManager(set.Manager);
        manager.Initialize();
        set.Add(ConstantDataTable_List.NAME, TableFixtures.Constants((1, "ResetTime", 3)));
        // The new table is already registered at this point, but the manager still answers from
        // the values it took over; only the next Initialize picks up the 3.
        Assert.Equal(5, manager.GetConstant(ConstantType.ResetTime));
        manager.Initialize();
        Assert.Equal(3, manager.GetConstant(ConstantType.ResetTime));
    }
}

public class LocalizationManagerTests
{
    /// <summary>
    /// Fills only the KO and EN columns and returns the settings store too, so a test can see which
    /// language was saved.
    /// </summary>
    private static (LocalizationManager Manager, MemorySettingsStore Settings, TableSet Set) With(params (int Serial, string Key, string Ko, string En)[] rows)
    {
        var list = new LocalizationDataTable_List();
        foreach (var (serial, key, ko, en) in rows) list.Add(serial, new LocalizationDataTable { SerialNo = serial, Key = key, KO = ko, EN = en });
        var set = new TableSet().Add(LocalizationDataTable_List.NAME, list);
        var settings = new MemorySettingsStore();
        var manager = new LocalizationManager(set.Manager, settings);
        manager.Initialize();
        return (manager, settings, set);
    }

    /// <summary>
    /// Rows chosen for their edge cases: a repeated key, texts with a backslash and n in place of a
    /// line break, a key stored with blanks around it, and an empty text. The last two rows supply
    /// the language names.
    /// </summary>
    private static readonly (int, string, string, string)[] Texts =
    [
        (1, "Greeting", "안녕", "Hello"),
        (2, "Greeting", "두번째", "Second"),
        (3, "Lines", "한\\n줄", "one\\ntwo\\n"),
        (4, " Padded ", "패딩", "padded"),
        (5, "Empty", "", ""),
        (6, "LanguageSetting_1", "영어", "English"),
        (7, "LanguageSetting_2", "한국어", "Korean"),
    ];

    /// <summary>
    /// The key asked for is trimmed but the stored key is not, so the row " Padded " cannot be
    /// reached in either spelling. On a miss the key comes back with its blanks, though a written
    /// backslash and n still becomes a line break. An empty text in the table counts as found.
    /// </summary>
    [Theory]
    [InlineData("Greeting", true, "Hello")]
    [InlineData("  Greeting\t", true, "Hello")]
    [InlineData("greeting", false, "greeting")]
    [InlineData("Lines", true, "one\ntwo\n")]
    [InlineData("Padded", false, "Padded")]
    [InlineData(" Padded ", false, " Padded ")]
    [InlineData("Empty", true, "")]
    [InlineData("Missing\\nKey", false, "Missing\nKey")]
    [InlineData(" Missing ", false, " Missing ")]
    [InlineData("", false, "")]
    public void Texts_come_from_the_first_row_of_the_trimmed_key_else_the_key_itself(string key, bool found, string text)
    {
        var (manager, _, _) = With(Texts);
        Assert.Equal(text, manager.Localization(key));
        Assert.Equal(found, manager.TryLocalization(key, out var value));
        // On a miss the out value is the key exactly as passed, without the line break conversion
        // that Localization applies to it.
        Assert.Equal(found ? text : key, value);
    }

    [Fact]
    public void Texts_by_serial_number_and_the_language_names()
    {
        var (manager, _, _) = With(Texts);
        // Row 2 holds "Second", yet its serial answers "Hello": the serial leads to the row's key,
        // and the first row of that key supplies the text. An unknown serial comes back as its
        // digits.
        Assert.Equal("Hello", manager.Localization(2));
        Assert.Equal("one\ntwo\n", manager.Localization(3));
        Assert.Equal("99", manager.Localization(99));
        Assert.Equal(("English", "Korean", ""), (manager.GetLanguageFullName(LanguageType.EN), manager.GetLanguageFullName(LanguageType.KO), manager.GetLanguageFullName(LanguageType.NONE)));
        Assert.True(manager.IsReadied);
        Assert.Equal(LanguageType.EN, manager.CurLanguage);
    }

    [Fact]
    public void Changing_the_language_stores_it_reads_the_other_column_and_reloads_the_lobby()
    {
        var (manager, settings, _) = With(Texts);
        var reloads = 0;
        manager.ReloadLobby = () => reloads++;

        manager.ChangeLanguage(LanguageType.KO);
        // The text, the stored setting and one call of the reload hook are checked together,
        // because a single ChangeLanguage must bring about all three.
        Assert.Equal(("안녕", "한\n줄", "KO", 1), (manager.Localization("Greeting"), manager.Localization("Lines"), settings.GetString(LocalizationManager.LANGUAGE_KEY), reloads));

        // A language without a column stores its name and shows every text empty.
        manager.ChangeLanguage(LanguageType.MAX);
        Assert.Equal((LanguageType.MAX, string.Empty, "MAX", 2), (manager.CurLanguage, manager.Localization("Greeting"), settings.GetString(LocalizationManager.LANGUAGE_KEY), reloads));

        // Start-up selects English whatever was stored; the stored choice stays where it is.
        manager.Initialize();
        Assert.Equal((LanguageType.EN, "Hello", "MAX"), (manager.CurLanguage, manager.Localization("Greeting"), settings.GetString(LocalizationManager.LANGUAGE_KEY)));
    }

    [Fact]
    public void Without_the_table_the_texts_stay_as_they_were()
    {
        var blank = new LocalizationManager(new TableSet().Manager, new MemorySettingsStore());
        blank.Initialize();
        Assert.False(blank.IsReadied);
        Assert.Equal("Greeting", blank.Localization("Greeting"));
        // Without its table the manager is not ready, but lookups still work: the plain call
        // returns the key and the Try form reports a miss.
        Assert.False(blank.TryLocalization("Greeting", out _));
    }
}

/// <summary>
/// Shares the engine collection, so these changes to process-wide state do not run in parallel with
/// the collection's other tests.
/// </summary>
[Collection(EngineCollection.Name)]
public class ProcessWideManagerTests
{
    [Fact]
    public void The_process_wide_managers_answer_the_core_services_once_initialised()
    {
        var tables = DataTableManager.Instance;
        // Remembers the lists registered so far, null if there are none, so that the finally block
        // can put them back.
        var constantsBefore = tables.GetDataTableList(ConstantDataTable_List.NAME);
        var textsBefore = tables.GetDataTableList(LocalizationDataTable_List.NAME);
        try
        {
            tables.AddDataTable(ConstantDataTable_List.NAME, TableFixtures.Constants((1, "ResetTime", 5), (2, "ResetDayOfWeek", 0)));
            tables.AddDataTable(LocalizationDataTable_List.NAME, TableFixtures.Texts((1, "E_RACE_KICK_OUT", "Removed from the race")));
            // Must follow the AddDataTable calls, since the managers read the tables registered at
            // that time.
            ConstantManager.Instance.Initialize();
            LocalizationManager.Instance.Initialize();

            Assert.Equal(5, GameConstants.Get(GameConstants.ResetTime));
            Assert.Equal(0, GameConstants.Get("NoSuchConstant"));
            // The text key is the code's name with "E_" in front, which is why the row above is
            // keyed E_RACE_KICK_OUT.
            Assert.Equal("Removed from the race", Game.Protocol.ClientErrorCode.RACE_KICK_OUT.ToLocalization());
            // No row has this key, so the expected result is the key itself.
            Assert.Equal("Item_Category_Type_Vehicle", ExtensionFunctions.GetCategoryName(ItemType.Vehicle));
        }
        finally
        {
            // Runs even when an assertion fails. Clearing these process-wide hooks keeps later
            // tests from reading constants and texts through the managers set up here.
            GameConstants.Source = null;
            Engine.RuntimeServices.Current.Set<ConstantManager>(null);
            Game.App.Localization.TryLookup = null;
            if (constantsBefore != null) tables.AddDataTable(ConstantDataTable_List.NAME, constantsBefore);
            if (textsBefore != null) tables.AddDataTable(LocalizationDataTable_List.NAME, textsBefore);
        }
    }
}
