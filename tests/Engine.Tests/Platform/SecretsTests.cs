/*
 * Sends the two configured keys from parsed settings to the ad and attribution services, while a
 * log capture opened before parsing collects what is logged along the way. The messages collected
 * must contain neither key, though both services must have received theirs. A second case connects
 * with the key of the built-in settings and expects a warning instead of a connection.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Platform;

namespace Holdout.Engine.Tests.Platform;

public sealed class SecretsTests
{
    [Fact]
    public void Configured_keys_reach_the_services_but_never_the_log()
    {
        const string adsKey = "9f8e7d6c5";
        const string attributionKey = "ZYXWVUTSRQPONMLKJIHGFEDCBA987654";
        using var capture = Log.Capture();
        var settings = Settings.FromJson($$"""{ "adsAppKey": "{{adsKey}}", "attributionKey": "{{attributionKey}}" }""", "inline");
        Log.Info("Settings: " + settings);

        var ads = new SimulatedAdMediation(settings);
        ads.Initialize(settings.AdsAppKey);
        ads.ValidateIntegration();
        var attribution = new RecordingInstallAttribution();
        attribution.Connect(settings.AttributionKey);
        attribution.Connect(settings.AttributionKey);

        Assert.True(ads.IsInitialized);
        Assert.True(attribution.ConnectedWith(attributionKey));
        Assert.Equal(2, attribution.ConnectCount);
        // The search below passes trivially on an empty capture, so at least one entry has to
        // exist for it to prove anything.
        Assert.NotEmpty(capture.Entries);
        Assert.DoesNotContain(capture.Entries, e => e.Message.Contains(adsKey, StringComparison.Ordinal) || e.Message.Contains(attributionKey, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unconfigured_attribution_key_leaves_the_service_unconnected_with_a_message()
    {
        var attribution = new RecordingInstallAttribution();
        using var capture = Log.Capture();

        attribution.Connect(Settings.BuiltIn().AttributionKey);

        Assert.False(attribution.IsConnected);
        Assert.True(capture.Contains("attributionKey", LogLevel.Warning));
    }
}
