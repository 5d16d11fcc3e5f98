using System.Runtime;

namespace Brisvane.Bench;

/// <summary>
/// What the whole process spent between two readings, every thread counted: CPU time, bytes allocated,
/// methods compiled and time in the compiler. A thread working beside the game thread shows here and not
/// in the game thread's wall time.
/// </summary>
internal readonly struct ProcessMeter
{
    private readonly TimeSpan _cpu;
    private readonly long _allocated;
    private readonly long _compiled;
    private readonly TimeSpan _compiling;
    private readonly int _collections;

    private ProcessMeter(TimeSpan cpu, long allocated, long compiled, TimeSpan compiling, int collections)
    {
        _cpu = cpu;
        _allocated = allocated;
        _compiled = compiled;
        _compiling = compiling;
        _collections = collections;
    }

    public static ProcessMeter Read()
    {
        // Environment.CpuUsage is the process's user and kernel time like Process.TotalProcessorTime, read from the
        // OS's resource usage at microsecond resolution instead of /proc's 10 ms clock ticks.
        return new ProcessMeter(
            Environment.CpuUsage.TotalTime,
            GC.GetTotalAllocatedBytes(precise: true),
            JitInfo.GetCompiledMethodCount(currentThread: false),
            JitInfo.GetCompilationTime(currentThread: false),
            GC.CollectionCount(0));
    }

    public Spent Since(ProcessMeter start) => new(
        _cpu - start._cpu,
        _allocated - start._allocated,
        _compiled - start._compiled,
        _compiling - start._compiling,
        _collections - start._collections);

    public readonly record struct Spent(TimeSpan Cpu, long AllocatedBytes, long CompiledMethods, TimeSpan Compiling, int Gen0Collections);
}

