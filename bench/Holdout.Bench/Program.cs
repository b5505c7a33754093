namespace Holdout.Bench;

/// <summary>
/// One group of measurements, run by name (<c>dotnet run -c Release --project bench/Holdout.Bench -- NAME</c>). Every
/// public class that implements it is found on start: a new suite is a new file, nothing to register.
/// </summary>
public interface IBenchSuite
{
    string Name { get; }

    void Run(BenchContext context);
}

/// <summary>Hands each piece of work a suite measures to <see cref="FrameBench"/> and prints one line per measurement.</summary>
public sealed class BenchContext
{
    public List<string> Lines { get; } = [];

    /// <summary>
    /// Runs <paramref name="action"/> about <paramref name="iterations"/> times after <paramref name="warmup"/> warm-up
    /// runs (a tenth by default) and reports its mean time, spread and allocation per run.
    /// </summary>
    public (double MicrosPerOp, double BytesPerOp) Measure(string label, int iterations, Action action, int warmup = -1)
    {
        var m = FrameBench.Run(iterations, action, warmup < 0 ? Math.Max(1, iterations / 10) : warmup);
        Report(label, m);
        return (m.MeanUs, m.BytesPerOp);
    }

    /// <summary>Prints a measurement as <see cref="Measure"/> does.</summary>
    public void Report(string label, Measurement m) =>
        Note($"{label,-58} {m.MeanUs,12:F3} us/op {m.BytesPerOp,12:F1} B/op (process {m.HarnessBytesPerOp:F0})   sd {m.StdDevUs:F3}, median {m.MedianUs:F3}, p95 {m.P95Us:F3}");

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

        if (!FrameBench.CheckRuntime(out var problem))
        {
            Console.Error.WriteLine(problem);
            return 3;
        }

        var context = new BenchContext();
        foreach (var suite in selected)
        {
            context.Note($"== {suite.Name} ==");
            suite.Run(context);
        }

        return 0;
    }
}
