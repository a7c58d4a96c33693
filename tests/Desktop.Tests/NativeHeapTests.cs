using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>The native heap's accounting and its trim after the window frees a batch of GPU copies.</summary>
public class NativeHeapTests
{
    [Fact]
    public void The_heap_is_trimmed_once_a_batch_of_freed_copies_is_over_never_while_it_goes_on_nor_for_a_few()
    {
        var rule = new HeapTrimRule();
        // (copies freed this frame, trim now?): a race's copies go over a few frames, the trim comes at the first quiet one.
        (int Freed, bool Trim)[] frames =
        [
            (0, false), (3, false), (0, false),            // a few: not worth a trim, and kept towards the next one
            (10, false), (5, false), (0, true), (0, false), // the batch reaches the bound: one trim when it ends
            (HeapTrimRule.MinFreed - 1, false), (0, false), (1, false), (0, true),
        ];
        foreach (var (freed, trim) in frames) Assert.Equal(trim, rule.Frame(freed));
    }

    [Fact]
    public void A_trim_off_the_frame_runs_on_a_worker_one_at_a_time_and_the_next_starts_once_it_is_done()
    {
        if (!OperatingSystem.IsLinux()) return;
        int done = NativeHeap.TrimsOffFrame;
        Assert.True(NativeHeap.TrimOffFrame());
        Assert.True(SpinWait.SpinUntil(() => NativeHeap.TrimsOffFrame > done, TimeSpan.FromSeconds(30)), "the trim never ended");
        Assert.True(SpinWait.SpinUntil(NativeHeap.TrimOffFrame, TimeSpan.FromSeconds(30)), "no second trim started after the first ended");
        Assert.True(SpinWait.SpinUntil(() => NativeHeap.TrimsOffFrame > done + 1, TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public unsafe void The_heap_settings_for_an_evening_are_taken_on_linux()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(NativeHeap.Configure());
        // A block past the bound is mapped apart: the heap's mapped-apart bytes hold it while it lives.
        long before = NativeHeap.Read()!.Value.Mapped;
        void* block = System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(NativeHeap.MapApartFrom * 2));
        try
        {
            Assert.True(NativeHeap.Read()!.Value.Mapped >= before + NativeHeap.MapApartFrom * 2);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(block);
        }
    }

    [Fact]
    public void Eviction_counts_the_copies_it_unloads()
    {
        var entries = new Dictionary<string, int> { ["old"] = 0, ["older"] = -5, ["drawn"] = 900 };
        var unloaded = new List<int>();
        var scratch = new List<string>();
        Assert.Equal(2, GpuEviction.Evict(entries, 1000, static used => used, unloaded.Add, scratch));
        Assert.Equal(["drawn"], entries.Keys);
        Assert.Equal(2, unloaded.Count);
        Assert.Empty(scratch);
        Assert.Equal(0, GpuEviction.Evict(entries, 1000, static used => used, unloaded.Add, scratch));
    }

    [Fact]
    public void On_linux_the_memory_line_carries_the_native_heap_in_use_and_its_room()
    {
        if (!OperatingSystem.IsLinux()) return;
        var heap = NativeHeap.Read();
        Assert.NotNull(heap);
        Assert.True(heap.Value.InUse > 0 && heap.Value.Arenas > 0 && heap.Value.Free >= 0, $"{heap}");
        Assert.Matches(@"native heap in use \d+\.\d MB \(arenas \d+\.\d MB, of it free \d+\.\d MB, mapped apart \d+\.\d MB\)$", MemoryLog.Line());
    }
}
