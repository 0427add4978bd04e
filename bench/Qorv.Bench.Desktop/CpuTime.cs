using System.Runtime.InteropServices;

namespace Qorv.Bench.Desktop;

/// <summary>CPU time (user + system) used so far, read with getrusage: the whole process, or the calling thread alone.</summary>
internal static partial class CpuTime
{
    private const int RusageSelf = 0;
    private const int RusageThread = 1;

    // struct rusage on 64-bit Linux: two timevals (seconds, microseconds) then 14 longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxRss, Ixrss, Idrss, Isrss, Minflt, Majflt, Nswap, Inblock, Oublock, Msgsnd, Msgrcv, Nsignals, Nvcsw, Nivcsw;
    }

    [LibraryImport("libc", EntryPoint = "getrusage", SetLastError = true)]
    private static partial int GetRusage(int who, out Rusage usage);

    public static TimeSpan Process() => Read(RusageSelf);

    public static TimeSpan Thread() => Read(RusageThread);

    private static TimeSpan Read(int who)
    {
        if (GetRusage(who, out var u) != 0) throw new InvalidOperationException($"getrusage failed ({Marshal.GetLastPInvokeError()})");
        var micros = (u.UserSeconds + u.SystemSeconds) * 1_000_000 + u.UserMicroseconds + u.SystemMicroseconds;
        return TimeSpan.FromTicks(micros * 10);
    }

    /// <summary>CPU time per thread of this process (from /proc/self/task: the scheduler's nanoseconds), by thread id, with the thread's name.</summary>
    public static Dictionary<int, (string Name, TimeSpan Cpu)> Threads()
    {
        var result = new Dictionary<int, (string, TimeSpan)>();
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                var name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                var ns = long.Parse(File.ReadAllText(Path.Combine(dir, "schedstat")).Split(' ')[0]);
                result[int.Parse(Path.GetFileName(dir))] = (name, TimeSpan.FromTicks(ns / 100));
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }
        return result;
    }
}
