using System.Diagnostics;
using System.Runtime.InteropServices;
using Holdout.Engine.Core;

namespace Holdout.Engine.Platform;

/// <summary>Opens a web address in the player's browser. Only absolute http and https addresses are opened.</summary>
public interface IBrowser
{
    /// <summary>False when the address was refused or the opener could not be started (both logged).</summary>
    bool Open(string url);
}

/// <summary>Starts a process; injected so that tests never start one.</summary>
public interface IProcessStarter
{
    void Start(ProcessStartInfo startInfo);
}

/// <summary>The program that hands an address to the desktop's browser, and any arguments before the address.</summary>
public sealed record BrowserOpener(string FileName, IReadOnlyList<string> LeadingArguments)
{
    public static BrowserOpener ForCurrentOs()
    {
        if (OperatingSystem.IsWindows())
        {
            return ForOs(OSPlatform.Windows);
        }

        return OperatingSystem.IsMacOS() ? ForOs(OSPlatform.OSX) : ForOs(OSPlatform.Linux);
    }

    public static BrowserOpener ForOs(OSPlatform os)
    {
        if (os == OSPlatform.Windows)
        {
            // The shell's URL protocol handler, called directly rather than through cmd.exe.
            return new BrowserOpener("rundll32.exe", ["url.dll,FileProtocolHandler"]);
        }

        return os == OSPlatform.OSX ? new BrowserOpener("open", []) : new BrowserOpener("xdg-open", []);
    }
}

/// <summary>
/// Opens addresses with the platform opener. The address is checked by <see cref="WebAddress"/> and passed,
/// in its normalised escaped form, as one plain argument with no shell in between, so no part of it can
/// become an option or a command.
/// </summary>
public sealed class ExternalBrowser(IProcessStarter starter, BrowserOpener opener) : IBrowser
{
    public bool Open(string url)
    {
        if (!BrowserRules.Accept(url, out var uri))
        {
            return false;
        }

        var info = new ProcessStartInfo(opener.FileName)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var argument in opener.LeadingArguments)
        {
            info.ArgumentList.Add(argument);
        }

        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            starter.Start(info);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Could not open {WebAddress.Describe(uri)} in the browser: starting '{opener.FileName}' failed ({ex.Message}).");
            return false;
        }

        Log.Info($"Opened {WebAddress.Describe(uri)} in the browser.");
        return true;
    }
}

/// <summary>Applies the same rules as the desktop browser and records what would have been opened.</summary>
public sealed class HeadlessBrowser : IBrowser
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!BrowserRules.Accept(url, out var uri))
        {
            return false;
        }

        _opened.Add(uri.AbsoluteUri);
        return true;
    }
}

internal static class BrowserRules
{
    public static bool Accept(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        if (WebAddress.TryParse(url, out uri, out var problem))
        {
            return true;
        }

        var what = Uri.TryCreate(url, UriKind.Absolute, out var parsed) ? WebAddress.Describe(parsed) : "a relative or malformed address";
        Log.Warning($"Refused to open {what} in the browser: {problem}.");
        return false;
    }
}
