/*
 * Tests the static Assets loader against a temporary folder, and what becomes of pending work when
 * a runtime ends. The constructor fills the folder with good, broken, text and binary files and
 * points Assets.Root at it; Dispose resets Assets and deletes the folder. Asynchronous loads read
 * on the thread pool but hand their result back through the runtime's context, so a test has to
 * step the runtime before it can see one.
 */
namespace Engine.Tests.Services;

public sealed class AssetTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test case a folder of its
    /// own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "assets-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Mixes public fields with a property, and the JSON spells two of the names in lower case.
    /// Loading has to fill both kinds of member and ignore case.
    /// </summary>
    public sealed class VibrationData
    {
        public string Name = "";
        public List<long> Durations = new();
        public int Amplitude { get; set; }
    }

    public AssetTests()
    {
        // Assets is static, so what an earlier test left in it is cleared before this test sets
        // its own root.
        Assets.Reset();
        Directory.CreateDirectory(Path.Combine(_root, "Data"));
        // The trailing comma is not strict JSON, and the load has to accept it.
        File.WriteAllText(Path.Combine(_root, "Data", "Vibration.json"), "{ \"name\": \"short\", \"durations\": [10, 20], \"Amplitude\": 200, }");
        File.WriteAllText(Path.Combine(_root, "Data", "Broken.json"), "{ \"name\": ");
        // U+FEFF is written as a byte order mark at the start of the file; the text read back must
        // not contain it.
        File.WriteAllText(Path.Combine(_root, "Data", "Table.xml"), "\uFEFF<rows/>");
        File.WriteAllBytes(Path.Combine(_root, "Data", "Blob.bytes"), [1, 2, 3]);
        Assets.Root = _root;
    }

    public override void Dispose()
    {
        Assets.Reset();
        // A folder that is already gone is fine here; other failures to delete still surface.
        try { Directory.Delete(_root, true); } catch (DirectoryNotFoundException) { }
        base.Dispose();
    }

    [Fact]
    public void Data_text_and_binary_assets_load_from_the_assets_folder()
    {
        // Addresses carry no file extension. The loader finds the matching file under the root
        // from the address and the requested type.
        var data = Assets.Load<VibrationData>("Data/Vibration");
        Assert.NotNull(data);
        Assert.Equal("short", data.Name);
        Assert.Equal([10L, 20L], data.Durations);
        Assert.Equal(200, data.Amplitude);
        Assert.Same(data, Assets.Load<VibrationData>("Data/Vibration")); // cached

        Assert.Equal("<rows/>", Assets.Load<TextAsset>("Data/Table")!.Text);
        Assert.Equal("<rows/>", Assets.Load<string>("Data/Table"));
        Assert.Equal([1, 2, 3], Assets.Load<byte[]>("Data/Blob"));
        Assert.True(Assets.Exists<TextAsset>("Data/Blob"));
        Assert.False(Assets.Exists<TextAsset>("Data/Vibration-none"));
        Assert.False(Assets.Exists<TextAsset>("../Data/Blob"));
    }

    [Theory]
    [InlineData("Data/Missing")]
    [InlineData("Data/Broken")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void A_missing_or_bad_address_answers_absent_and_logs_once(string address)
    {
        // A real file is put exactly where "../outside" leads, so the null for that address comes
        // from refusing to leave the root and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_root)!, "outside.json"), "{}");
        Assert.Null(Assets.Load<VibrationData>(address));
        Assert.Null(Assets.Load<VibrationData>(address));
        // Two failed loads leave one entry, so a failure is remembered per address and not
        // reported again.
        Assert.Single(Logs.Entries);
    }

    [Fact]
    public void LoadAsync_answers_on_the_main_thread_and_absent_for_a_missing_address()
    {
        int main = Environment.CurrentManagedThreadId;
        // The body is a separate async method so that the test can go on stepping frames while it
        // waits. It starts on the test's thread, and the thread id it returns is read after both
        // awaits.
        async Task<(VibrationData?, VibrationData?, int)> Body()
        {
            var found = await Assets.LoadAsync<VibrationData>("Data/Vibration");
            var missing = await Assets.LoadAsync<VibrationData>("Data/Nope");
            return (found, missing, Environment.CurrentManagedThreadId);
        }
        var task = Body();
        // The file is read on the thread pool: give it real time, not only frames (bounded at 10 s).
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            // The continuations run inside Step on this thread. Blocking on the task instead would
            // leave them waiting in the queue.
            Runtime.Step(Dt);
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted);
        var (found, missing, thread) = Completed(task);
        Assert.Equal("short", found!.Name);
        Assert.Null(missing);
        Assert.Equal(main, thread);
    }

    [Fact]
    public void A_load_whose_runtime_ends_before_the_read_finishes_never_resumes_in_the_next_runtime()
    {
        var task = Assets.LoadAsync<VibrationData>("Data/Vibration");
        Assert.False(task.IsCompleted); // the file is read on the thread pool; the result waits for a frame
        // Ending the runtime closes the context the load would report back to, so its result has
        // nowhere to go.
        Runtime.Dispose();
        using var next = EngineRuntime.CreateHeadless();

        // Give the read ample real time to finish (bounded), stepping the new runtime meanwhile.
        var until = DateTime.UtcNow.AddMilliseconds(300);
        while (DateTime.UtcNow < until)
        {
            next.Step(Dt);
            Thread.Sleep(2);
        }

        // The task stays unfinished for good, and the new runtime's queue stays empty: nothing
        // from the old load leaks into it.
        Assert.False(task.IsCompleted);
        Assert.Same(next, EngineRuntime.Current);
        Assert.Equal(0, next.Context.PendingCount);
    }

    [Fact]
    public void Work_posted_to_an_ended_runtime_is_dropped_and_a_send_to_it_fails_instead_of_hanging()
    {
        var context = Runtime.Context;
        int runs = 0;
        // Queued while the context is open, but no Step follows before Dispose, so closing has to
        // throw this item away. The Post after Dispose is dropped on arrival.
        context.Post(_ => runs++, null);
        Runtime.Dispose();
        context.Post(_ => runs++, null);

        Assert.True(context.IsClosed);
        Assert.Equal(0, context.PendingCount);
        // Send would block its caller, so it runs on a pool thread under a bounded Wait. If it
        // hung, Wait would return false, no exception would be recorded and the type check would
        // fail.
        var send = Task.Run(() => context.Send(_ => runs++, null));
        var error = Record.Exception(() => send.Wait(TimeSpan.FromSeconds(5)));
        // Wait wraps the task's exception in an AggregateException, so the real one is the inner
        // exception.
        Assert.IsType<InvalidOperationException>(Assert.IsType<AggregateException>(error).InnerException);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void Templates_are_built_by_registered_code_and_named_after_the_template()
    {
        // The builder runs anew for each Instantiate. The name it gives its root is replaced by
        // the last part of the address: "Items/Shield" gives "Shield".
        Assets.RegisterTemplate("Items/Shield", () =>
        {
            var root = new SceneObject("built");
            new SceneObject("piece").Transform.SetParent(root.Transform, keepWorld: false);
            return root;
        });
        var parent = new SceneObject("parent").Transform;
        var a = Assets.Instantiate("Items/Shield", parent)!;
        var b = Assets.Instantiate("Items/Shield", active: false)!;
        Assert.Equal("Shield", a.Name);
        Assert.Same(parent, a.Transform.Parent);
        Assert.NotSame(a, b);
        Assert.False(b.ActiveSelf);
        Assert.NotNull(a.Transform.Find("piece"));
        Assert.Null(Assets.Instantiate("Items/Nothing"));
        // The one entry belongs to the unknown template, so the two successful builds logged
        // nothing.
        Assert.Single(Logs.Entries);
    }

    [Fact]
    public void Registered_assets_and_loaders_answer_before_files()
    {
        var custom = new VibrationData { Name = "code" };
        Assets.Register("Data/Vibration", custom);
        // Data/Vibration.json exists too, but the registered object wins and comes back as the
        // same instance.
        Assert.Same(custom, Assets.Load<VibrationData>("Data/Vibration"));
        // A loader is chosen by the requested type and the file's extension, and is handed the
        // path of the file found.
        Assets.RegisterLoader<Uri>([".bytes"], path => new Uri(path));
        Assert.EndsWith("Blob.bytes", Assets.Load<Uri>("Data/Blob")!.AbsolutePath);
    }
}
