using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Marks of running processes in a folder, one file each: named by the process id (and a token), holding the
/// process's start time in UTC ticks, so that a later process given the same id is not taken for the one that left the mark. Programs that
/// share something (a set of servers) leave their mark while they use it; a mark whose process ended is stale.
/// </summary>
public static class ProcessMarks
{
    /// <summary>How far a process's start time may stray from the one its mark holds (clock reading and rounding).</summary>
    private static readonly TimeSpan StartSlack = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Leaves a mark of this process in <paramref name="folder"/> (made when missing) and answers its path: named by
    /// the process id and a token of its own, so that each user of the shared thing in one process has its own.
    /// </summary>
    public static string Leave(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N")[..12]);
        File.WriteAllText(path, (StartTicksOf(Environment.ProcessId) ?? 0).ToString(CultureInfo.InvariantCulture));
        return path;
    }

    /// <summary>Takes the mark at <paramref name="path"/> out; nothing when it is gone already.</summary>
    public static void Remove(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Whether a process that left its mark in <paramref name="folder"/> still runs; stale marks are removed on the way.</summary>
    public static bool AnyAlive(string folder)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        var alive = false;
        foreach (var file in files)
        {
            if (IsAlive(file))
            {
                alive = true;
                continue;
            }
            Remove(file);
        }
        return alive;
    }

    /// <summary>The process the mark names runs: it exists and started when the mark says.</summary>
    public static bool IsAlive(string file)
    {
        var name = Path.GetFileName(file);
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        if (!int.TryParse(dot < 0 ? name : name[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) return false;
        long ticks;
        try
        {
            if (!long.TryParse(File.ReadAllText(file).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out ticks)) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return IsRunning(pid, ticks);
    }

    /// <summary>The process <paramref name="pid"/> runs and started at <paramref name="startTicks"/> (UTC).</summary>
    public static bool IsRunning(int pid, long startTicks) => StartTicksOf(pid) is { } started && Math.Abs(started - startTicks) <= StartSlack.Ticks;

    /// <summary>When the process <paramref name="pid"/> started, in UTC ticks; none when there is no such process.</summary>
    public static long? StartTicksOf(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return process.HasExited ? null : process.StartTime.ToUniversalTime().Ticks;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return null;
        }
    }
}
