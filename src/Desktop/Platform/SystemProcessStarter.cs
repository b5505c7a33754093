using System.Diagnostics;
using Holdout.Engine.Platform;

namespace Holdout.Desktop.Platform;

/// <summary>Really starts the process (the browser opener); it runs on its own and is not waited for.</summary>
public sealed class SystemProcessStarter : IProcessStarter
{
    public void Start(ProcessStartInfo startInfo)
    {
        ArgumentNullException.ThrowIfNull(startInfo);
        if (startInfo.UseShellExecute)
        {
            throw new InvalidOperationException("Processes are started without a shell.");
        }

        using var process = Process.Start(startInfo);
    }
}
