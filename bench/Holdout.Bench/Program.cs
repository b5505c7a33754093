using System.Diagnostics;
using System.Reflection;

namespace Holdout.Bench;

/// <summary>One group of measurements; every public non-abstract implementation is found and can be run by name.</summary>
public interface IBenchSuite
{
    string Name { get; }

    void Run(BenchContext context);
}

/// <summary>Times work and counts allocations; prints one line per measurement.</summary>
public sealed class BenchContext
{
    public List<string> Lines { get; } = [];

    /// <summary>Runs <paramref name="action"/> <paramref name="iterations"/> times after a warm-up and reports time and bytes per iteration.</summary>
    public (double MicrosPerOp, double BytesPerOp) Measure(string label, int iterations, Action action, int warmup = -1)
    {
        if (warmup < 0)
        {
            warmup = Math.Max(1, iterations / 10);
        }

        for (var i = 0; i < warmup; i++)
        {
            action();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++)
        {
            action();
        }

        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var us = sw.Elapsed.TotalMilliseconds * 1000.0 / iterations;
        var perOp = bytes / (double)iterations;
        var line = $"{label,-58} {us,12:F3} us/op {perOp,12:F1} B/op";
        Lines.Add(line);
        Console.WriteLine(line);
        return (us, perOp);
    }

    public void Note(string text)
    {
        Lines.Add(text);
        Console.WriteLine(text);
    }
}

internal static class Program
{
    private static int Main(string[] args)
    {
        var suites = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length > 0 && args[0] is "--list" or "-l")
        {
            foreach (var s in suites)
            {
                Console.WriteLine(s.Name);
            }

            return 0;
        }

        var selected = args.Length == 0 ? suites : suites.Where(s => args.Contains(s.Name, StringComparer.OrdinalIgnoreCase)).ToList();
        if (selected.Count == 0)
        {
            Console.Error.WriteLine($"No benchmark suite named {string.Join(", ", args)}. Known: {string.Join(", ", suites.Select(s => s.Name))}");
            return 2;
        }

        var context = new BenchContext();
        foreach (var suite in selected)
        {
            context.Note($"== {suite.Name} ==");
            suite.Run(context);
        }

        _ = Assembly.GetExecutingAssembly();
        return 0;
    }
}
