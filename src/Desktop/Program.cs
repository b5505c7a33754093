/*
 * Turns the command line into a process exit code: bad arguments and help requests end here with
 * the usage text, anything else goes to HostRunner.
 */
using Holdout.Content;
using Holdout.Desktop.Hosting;
using Holdout.Engine.Core;

namespace Holdout.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            // Standard error, unlike requested help, so piped output stays free of it.
            Console.Error.WriteLine("holdout: " + error);
            Console.Error.WriteLine();
            Console.Error.Write(UsageText());
            return HostRunner.ExitUsage;
        }

        if (options.Help)
        {
            Console.Out.Write(UsageText());
            return HostRunner.ExitOk;
        }

        // Attached before Run so that what it logs reaches this sink.
        Log.AddSink(new ConsoleLogSink());
        return HostRunner.Run(options, Console.Out, Console.Error);
    }

    private static string UsageText() =>
        CommandLine.Usage + Environment.NewLine + "Named scenes (--scene NAME):" + Environment.NewLine + SceneCatalog.Describe() + Environment.NewLine;
}
