using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Template.Scripts.Ads;
using Template.Scripts.Analytics;
using Template.Scripts.Utils;

namespace Holdout.Bench;

/// <summary>
/// The ads facade and analytics: what a frame costs while a rewarded video is open (must be 0 B), an offer
/// countdown label refreshed every frame (0 B while the number stands), and one analytics report fanned out.
/// </summary>
public sealed class ServicesBench : IBenchSuite
{
    private const float Frame = 1f / 60f;

    public string Name => "services";

    public void Run(BenchContext context)
    {
        AdsSystem.UseProvider(null);
        var loop = new GameLoop(1);
        using var platform = PlatformServices.CreateHeadless(Settings.FromJson("{\"adsAppKey\": \"0a1b2c3d4\"}", "bench settings"));
        platform.Attach(loop);
        loop.Scenes.Add("services", scene =>
        {
            var system = scene.CreateObject("System");
            system.AddComponent<WaitSystem>();
            system.AddComponent<AdsSystem>();
            system.AddComponent<AnalyticsHandler>();
        });
        var scene = loop.Scenes.LoadImmediately(0);
        var ads = scene.FindComponent<AdsSystem>()!;
        var analytics = scene.FindComponent<AnalyticsHandler>()!;
        var mediation = (HeadlessAdMediation)platform.Ads;

        context.Measure("frame, idle services scene", 100_000, () => loop.Tick(Frame));

        mediation.ShowBehaviour = HeadlessShow.Manual;
        ads.ShowRewarded(_ => { }, AdPlacements.Revive);
        context.Measure("frame, rewarded video open (facade polls)", 100_000, () => loop.Tick(Frame));
        mediation.FinishShow(rewarded: true);
        loop.Tick(Frame);

        var sink = 0;
        context.Measure("IsAvailableRV", 1_000_000, () => sink += ads.IsAvailableRV() ? 1 : 0);

        var canvas = UiFactory.CreateCanvas(scene, "Canvas");
        var button = UiFactory.CreateButton(canvas.SceneObject, "Offer", new Vector2(200f, 120f));
        var view = button.SceneObject.AddComponent(new AdsButtonView
        {
            _text = UiFactory.CreateText(button.SceneObject, "Count", string.Empty),
            _nonAdImage = new Sprite("plain"),
        });
        var n = 0;
        context.Measure("AdsButtonView.UpdateText, same second", 1_000_000, () => view.UpdateText(30));
        context.Measure("AdsButtonView.UpdateText, new number each call", 1_000_000, () => view.UpdateText(n++ % 1000));

        // Not a per-frame path: the bytes are the parameter maps plus the recording sinks' own copies.
        context.Measure("AnalyticsHandler.LevelFinish to both providers (recording sinks)", 20_000, () => analytics.LevelFinish(12, "classic", 3, 40, "win", 0));
        context.Note($"  (available answers counted: {sink})");
        AdsSystem.UseProvider(null);
    }
}
