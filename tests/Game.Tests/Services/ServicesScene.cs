using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Template.Scripts.Ads;
using Template.Scripts.Analytics;

namespace Holdout.Game.Tests.Services;

/// <summary>
/// A loop with the headless platform attached and a scene whose system object carries the wait service, the ads
/// facade and the analytics handler, stepped with a fixed frame time. The shared ad provider is dropped on both
/// ends so every test starts a fresh run.
/// </summary>
internal sealed class ServicesScene : IDisposable
{
    /// <summary>An exact binary fraction under the loop's longest frame, so half a second is eight frames with no rounding.</summary>
    public const float Frame = 0.0625f;

    public const string AppKey = "0a1b2c3d4";

    private ServicesScene(GameLoop loop, PlatformServices platform)
    {
        Loop = loop;
        Platform = platform;
    }

    public GameLoop Loop { get; }

    public PlatformServices Platform { get; }

    public HeadlessAdMediation Mediation => (HeadlessAdMediation)Platform.Ads;

    public RecordingEventReporter Reporter => (RecordingEventReporter)Platform.EventReporter;

    public RecordingProductAnalytics Product => (RecordingProductAnalytics)Platform.ProductAnalytics;

    public HeadlessReachability Network => (HeadlessReachability)Platform.Reachability;

    public Scene Scene => Loop.Scenes.Active!;

    public AdsSystem Ads => Scene.FindComponent<AdsSystem>()!;

    public AnalyticsHandler Analytics => Scene.FindComponent<AnalyticsHandler>()!;

    public static ServicesScene Create()
    {
        AdsSystem.UseProvider(null);
        var loop = new GameLoop(3);
        var platform = PlatformServices.CreateHeadless(Settings.FromJson($"{{\"adsAppKey\": \"{AppKey}\"}}", "test settings"));
        platform.Attach(loop);
        loop.Scenes.Add("services", BuildSystem);
        loop.Scenes.Add("next", BuildSystem);
        loop.Scenes.LoadImmediately(0);
        return new ServicesScene(loop, platform);
    }

    public static void BuildSystem(Scene scene)
    {
        var system = scene.CreateObject("System");
        system.AddComponent<WaitSystem>();
        system.AddComponent<AdsSystem>();
        system.AddComponent<AnalyticsHandler>();
    }

    public void Tick(int frames = 1) => Loop.Run(frames, Frame);

    /// <summary>What the event-reporting service got, as "name{key=value, ...}".</summary>
    public string[] Reports() => [.. Reporter.Events.Select(e => e.Name + e.Parameters)];

    /// <summary>What the product-analytics service got, as "type name{key=value, ...}".</summary>
    public string[] ProductEvents() => [.. Product.Events.Select(e => e.Type + " " + e.Name + e.Parameters)];

    public void Dispose()
    {
        Platform.Dispose();
        AdsSystem.UseProvider(null);
    }
}
