using Holdout.Engine.Core;

namespace Holdout.Engine.Platform;

/// <summary>The install-attribution service, connected at every level start and return to the foreground.</summary>
public interface IInstallAttribution
{
    bool IsConnected { get; }

    void Connect(string apiKey);
}

/// <summary>The social-platform service, initialised at boot.</summary>
public interface ISocialPlatform
{
    bool IsInitialized { get; }

    void Initialize();

    /// <summary>Reports an app activation (boot when the service is already initialised).</summary>
    void ReportActivation();
}

/// <summary>
/// Records connections (count, log line) without contacting anyone. The key is kept only in memory, so a test
/// can check which key was used with <see cref="ConnectedWith"/>; it is never logged.
/// </summary>
public sealed class RecordingInstallAttribution : IInstallAttribution
{
    private string? _key;

    public bool IsConnected { get; private set; }

    public int ConnectCount { get; private set; }

    public void Connect(string apiKey)
    {
        if (string.IsNullOrEmpty(apiKey))
        {
            Log.Warning("Install attribution not connected: no key is configured (attributionKey in settings.json).");
            return;
        }

        _key = apiKey;
        IsConnected = true;
        ConnectCount++;
        Log.Info($"Install attribution connected (connection {ConnectCount}).");
    }

    public bool ConnectedWith(string apiKey) => IsConnected && string.Equals(_key, apiKey, StringComparison.Ordinal);
}

public sealed class RecordingSocialPlatform : ISocialPlatform
{
    public bool IsInitialized { get; private set; }

    public int InitializeCount { get; private set; }

    public int ActivationCount { get; private set; }

    public void Initialize()
    {
        InitializeCount++;
        IsInitialized = true;
        Log.Info("Social platform initialised.");
    }

    public void ReportActivation()
    {
        ActivationCount++;
        Log.Info("Social platform: app activation reported.");
    }
}
