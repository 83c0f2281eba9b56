using System.Diagnostics;
using System.Globalization;
using Tidehall.Desktop.Native;

namespace Tidehall.Desktop;

/// <summary>
/// The window's frame-cost report (TIDEHALL_REPORT=1): start-up phases as they pass, and at exit the
/// frames a second, the process CPU time per frame and the bytes the frame loop allocated per frame,
/// measured after a warm-up of at least <see cref="WarmUpSeconds"/> so the runtime's recompilation of
/// the hot code is not in the figures; then the peak resident memory of the process.
/// </summary>
public sealed class FrameReport : IDisposable
{
    public const double WarmUpSeconds = 0.75;

    private readonly Stopwatch _sinceStart;
    private readonly Func<TextWriter> _openOutput;
    private TextWriter? _output;
    // Lines of the start-up phases, held until the first frame is out: opening the console costs
    // milliseconds of its own that the start-up figures should not contain.
    private List<Func<string>>? _held = new();
    private readonly Stopwatch _clock = new();
    private long _startCpuTicks;
    private long _startThreadNs;
    private long _startBytes;
    private int _startGen0, _startGen1, _startGen2;
    private int _frames;
    private int _measured = -1;
    private double _measuredFrom;
    private double _lastEnd, _longest;
    private int _hitches;

    /// <summary>A frame longer than this is a hitch a player sees (three frames at 60 a second).</summary>
    public const double HitchMs = 50;

    public FrameReport(Stopwatch sinceStart, Func<TextWriter> output)
    {
        _sinceStart = sinceStart;
        _openOutput = output;
    }

    public static bool Wanted => Environment.GetEnvironmentVariable("TIDEHALL_REPORT") == "1";

    /// <summary>Milliseconds since the process started (the runtime's own start-up included).</summary>
    public static double SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (InvalidOperationException)
        {
            return double.NaN;
        }
    }

    /// <summary>
    /// Notes a start-up phase with the time and memory at that moment. Only the figures are taken now
    /// (a few microseconds: the resident size straight from the kernel); the line is made when printed,
    /// so the report does not lengthen the start it measures.
    /// </summary>
    public void Phase(string name)
    {
        double ms = _sinceStart.Elapsed.TotalMilliseconds;
        long resident = ResidentBytesNow();
        long managed = GC.GetTotalMemory(false), allocated = GC.GetTotalAllocatedBytes(false);
        long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        if (_held != null) _held.Add(() => PhaseLine(name, ms, resident, managed, committed, allocated));
        else Write(PhaseLine(name, ms, resident, managed, committed, allocated));
    }

    private static string PhaseLine(string name, double ms, long resident, long managed, long committed, long allocated) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{name} at {ms:F0} ms (resident {(resident < 0 ? double.NaN : resident / 1048576.0):F0} MiB, managed {managed / 1048576.0:F0} MiB of {committed / 1048576.0:F0} committed, {allocated / 1048576.0:F0} allocated so far)");

    public void FirstFrame(bool msaa, string renderer)
    {
        Write(string.Create(CultureInfo.InvariantCulture,
            $"first frame after {_sinceStart.Elapsed.TotalMilliseconds:F0} ms ({SinceProcessStart():F0} ms from process start; msaa {(msaa ? "on" : "off")}; renderer {renderer})"));
        // What the ahead-of-time compiled code and the warm-up leave to the JIT before the game shows
        // (all threads): a method that rots out of either is compiled on the way to the first frame.
        Write(string.Create(CultureInfo.InvariantCulture,
            $"jit: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled before the first frame, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms"));
        Flush();
    }

    public void Note(string line) => Write(line);

    private void Write(string line)
    {
        if (_held != null) _held.Add(() => line);
        else (_output ??= _openOutput()).WriteLine(line);
    }

    /// <summary>Prints the lines still held (a start that ended before its first frame).</summary>
    public void Dispose() => Flush();

    private void Flush()
    {
        if (_held == null) return;
        var held = _held;
        _held = null;
        foreach (var line in held) Write(line());
    }

    /// <summary>Called once at the end of every frame; allocates nothing.</summary>
    public void EndFrame()
    {
        if (_frames++ == 0) _clock.Start();
        if (_measured < 0)
        {
            if (_clock.Elapsed.TotalSeconds < WarmUpSeconds) return;
            _measured = 0;
            _measuredFrom = _clock.Elapsed.TotalSeconds;
            _startCpuTicks = CpuTicks();
            _startThreadNs = ThreadCpuNanoseconds();
            _startBytes = GC.GetAllocatedBytesForCurrentThread();
            (_startGen0, _startGen1, _startGen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            _lastEnd = _measuredFrom;
            return;
        }
        _measured++;
        double now = _clock.Elapsed.TotalSeconds, ms = (now - _lastEnd) * 1000;
        _lastEnd = now;
        if (ms > _longest) _longest = ms;
        if (ms > HitchMs) _hitches++;
    }

    /// <summary>Prints the figures of the run.</summary>
    public void Finish()
    {
        // Read first: what the report itself allocates to read the other figures is not the frames'.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        Flush();
        if (_measured > 0)
        {
            double seconds = _clock.Elapsed.TotalSeconds - _measuredFrom;
            double cpuMs = TimeSpan.FromTicks(CpuTicks() - _startCpuTicks).TotalMilliseconds;
            double threadMs = (ThreadCpuNanoseconds() - _startThreadNs) / 1e6;
            Write(string.Create(CultureInfo.InvariantCulture,
                $"{_measured / seconds:F1} frames a second over {_measured} frames ({seconds:F1} s after a {WarmUpSeconds:F2} s warm-up)"));
            Write(string.Create(CultureInfo.InvariantCulture,
                $"cpu {cpuMs / _measured:F2} ms a frame (all threads), {(double)bytes / _measured:F1} bytes allocated a frame, " +
                $"collections gen0 {GC.CollectionCount(0) - _startGen0} gen1 {GC.CollectionCount(1) - _startGen1} gen2 {GC.CollectionCount(2) - _startGen2}"));
            Write(string.Create(CultureInfo.InvariantCulture,
                $"longest frame {_longest:F1} ms, {_hitches} frames over {HitchMs:F0} ms"));
            if (_startThreadNs >= 0)
                Write(string.Create(CultureInfo.InvariantCulture,
                    $"frame loop thread {threadMs / _measured:F2} ms of processor a frame ({threadMs / 10 / seconds:F0}% busy)"));
        }
        else
            Write($"{_frames} frames: too few to measure after the {WarmUpSeconds:F2} s warm-up");
        Write(string.Create(CultureInfo.InvariantCulture,
            $"peak memory {PeakResidentKiB() / 1024.0:F1} MiB, managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB ({GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} MiB committed)"));
    }

    /// <summary>Processor time of the calling thread (the frame loop's), or -1 where the system does not say.</summary>
    private static long ThreadCpuNanoseconds()
    {
        try
        {
            return Libc.clock_gettime(Libc.ClockThreadCpuTime, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    private static long CpuTicks()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.Ticks;
    }

    /// <summary>The resident size now, from /proc/self/statm (its second field, in pages), or -1.</summary>
    private static unsafe long ResidentBytesNow()
    {
        try
        {
            byte* path = stackalloc byte[] { (byte)'/', (byte)'p', (byte)'r', (byte)'o', (byte)'c', (byte)'/', (byte)'s', (byte)'e', (byte)'l', (byte)'f', (byte)'/', (byte)'s', (byte)'t', (byte)'a', (byte)'t', (byte)'m', 0 };
            int fd = Libc.open(path, Libc.OpenReadOnly);
            if (fd < 0) return -1;
            byte* buffer = stackalloc byte[128];
            nint n = Libc.read(fd, buffer, 127);
            Libc.close(fd);
            if (n <= 0) return -1;
            int i = 0;
            while (i < n && buffer[i] != ' ') i++;
            long pages = 0;
            for (i++; i < n && buffer[i] >= '0' && buffer[i] <= '9'; i++) pages = pages * 10 + (buffer[i] - '0');
            return pages * Environment.SystemPageSize;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    /// <summary>The process's high-water resident set (VmHWM) in KiB, or -1 where the system does not say.</summary>
    public static long PeakResidentKiB() => Resident("VmHWM:");

    private static long Resident(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return -1;
    }
}
