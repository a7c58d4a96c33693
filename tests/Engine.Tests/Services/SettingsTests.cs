/*
 * Tests the file and memory settings stores and the static Settings front. A restart is played by
 * opening a second FileSettingsStore on the same path, which sees just what the first one saved.
 * The class sets its own log sink, so that the error for a corrupt file can be counted, and cleans
 * up its folder and the shared store after each test.
 */
namespace Engine.Tests.Services;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "settings-test-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _logs = new();

    public SettingsTests() => Log.SetSinks(_logs);

    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        // The front is static; without this it would go on pointing at a file in the folder
        // deleted next.
        Settings.Store = new MemorySettingsStore();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        var first = new FileSettingsStore(FilePath);
        first.SetInt("GameOption_Vibration", 1);
        first.SetFloat("Volume", 0.35f);
        // JSON has no number for NaN, so the store has to write it in some other form and
        // recognise it on reading.
        first.SetFloat("Odd", float.NaN);
        first.SetString("Language", "한국어 \"quoted\"");
        first.SetString("Gone", "x");
        first.DeleteKey("Gone");
        first.Save();
        Assert.False(first.IsDirty);

        var second = new FileSettingsStore(FilePath);
        Assert.Equal(1, second.GetInt("GameOption_Vibration"));
        Assert.Equal(0.35f, second.GetFloat("Volume"));
        Assert.True(float.IsNaN(second.GetFloat("Odd")));
        Assert.Equal("한국어 \"quoted\"", second.GetString("Language"));
        Assert.False(second.HasKey("Gone"));
        Assert.False(second.RecoveredFromCorruptFile);
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk_until_saved()
    {
        var s = new FileSettingsStore(FilePath);
        s.SetInt("a", 5);
        Assert.True(s.IsDirty);
        // A fresh store reads the disk, where nothing has been written yet.
        Assert.False(new FileSettingsStore(FilePath).HasKey("a"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"values\":{\"k\":{\"type\":\"int\",\"value\":\"seven\"}}}")]
    [InlineData("{\"values\":{\"k\":{\"type\":\"blob\",\"value\":1}}}")]
    [InlineData("{\"values\":{\"k\":5}}")]
    public void A_corrupt_file_is_reported_kept_aside_and_replaced(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var s = new FileSettingsStore(FilePath);
        Assert.True(s.RecoveredFromCorruptFile);
        Assert.False(s.HasKey("k"));
        Assert.Equal(7, s.GetInt("k", 7));
        // Recovery happened in the constructor: the old content was kept under a second name, so
        // the Save below can write a new file without losing it.
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        Assert.Single(_logs.Entries, e => e.Type == LogType.Error);
        s.SetInt("k", 3);
        s.Save();
        Assert.Equal(3, new FileSettingsStore(FilePath).GetInt("k"));
    }

    [Fact]
    public void A_value_read_as_another_type_answers_the_default()
    {
        var s = new MemorySettingsStore();
        s.SetString("k", "12");
        // No conversion is tried: the text "12" does not become the number 12, and the caller's
        // default comes back.
        Assert.Equal(-1, s.GetInt("k", -1));
        Assert.Equal(2f, s.GetFloat("k", 2f));
        Assert.Equal("12", s.GetString("k"));
        s.DeleteAll();
        Assert.False(s.HasKey("k"));
    }

    [Fact]
    public void The_front_goes_through_the_chosen_store()
    {
        var store = Settings.UseFile(FilePath);
        Settings.SetInt("x", 9);
        Settings.Save();
        // UseFile both installs the store and returns it, so calls on the front and on the
        // returned object reach the same data.
        Assert.Same(store, Settings.Store);
        Assert.Equal(9, new FileSettingsStore(FilePath).GetInt("x"));
    }
}
