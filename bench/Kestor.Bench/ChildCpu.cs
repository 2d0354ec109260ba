using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kestor.Bench;

/// <summary>Processor time of this process's finished children, as the kernel counted it (Linux).</summary>
public static partial class ChildCpu
{
    private const int Children = -1;

    /// <summary>User and system seconds of every child waited for so far.</summary>
    public static double Seconds()
    {
        if (GetRusage(Children, out var usage) != 0)
            throw new InvalidOperationException($"getrusage failed ({Marshal.GetLastPInvokeError()})");
        return usage.User.Seconds + usage.User.Microseconds / 1e6 + usage.System.Seconds + usage.System.Microseconds / 1e6;
    }

    [DllImport("libc", EntryPoint = "getrusage", SetLastError = true)]
    private static extern int GetRusage(int who, out Usage usage);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeValue
    {
        public long Seconds;
        public long Microseconds;
    }

    /// <summary>The kernel's struct rusage: the two times, then fourteen counters this benchmark does not read.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public TimeValue User;
        public TimeValue System;
        public Counters Rest;
    }

    [InlineArray(14)]
    private struct Counters
    {
        private long first;
    }
}
