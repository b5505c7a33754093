/*
 * Times whole engine ticks for two screens, with an empty scene as the baseline to compare them
 * with. Each screen gets its own GameLoop and headless platform: its method attaches the platform,
 * loads the scene, runs a few unmeasured frames, hands a per-frame closure to BenchContext and
 * detaches the platform at the end. The static WaitSystem.instance outlives a loop, so both
 * methods clear it before creating theirs.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Rendering;
using Template.Scripts.DI;
using Template.Scripts.Utils;

namespace Holdout.Bench;

/// <summary>
/// The screens around play, per frame: the main menu with its strip of eight stage cards dragged and settling
/// (every card rescaled each frame), and the level HUD with the house marker following an off-screen house
/// while the countdown runs. Steady-state frames should allocate nothing.
/// </summary>
public sealed class MenuBench : IBenchSuite
{
    private const float Frame = 1f / 60f;

    public string Name => "menu";

    public void Run(BenchContext context)
    {
        var content = GameContent.Load(GameContent.FindShippedFolder());
        MeasureMenu(context, content);
        MeasureHud(context);

        var empty = new GameLoop();
        empty.Input.ScreenSize = new Vector2(540, 960);
        empty.Scenes.CreateEmpty("empty");
        context.Measure("baseline: empty scene tick", 20000, () => empty.Tick(Frame));
    }

    private static void MeasureMenu(BenchContext context, GameContent content)
    {
        WaitSystem.instance = null;
        var loop = new GameLoop(1);
        var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        // Both preferences are written before the scene loads, so the menu already finds them
        // while it is being built.
        platform.Preferences.SetInt("stage0Unlocked", 1);
        platform.Preferences.SetInt("stage1Unlocked", 1);
        loop.Input.ScreenSize = new Vector2(540, 960);
        GameScenes.AddBuildList(loop.Scenes, content);
        loop.Scenes.LoadImmediately(GameScenes.MainMenu);
        loop.Run(10, Frame);
        var swipe = loop.Scenes.Active!.FindComponent<MainMenuSwipe>()!;
        context.Note($"menu: {swipe.AvailablePositions.Count} cards");

        // A drag of 40 frames across the strip, then 80 frames of settling, over and over.
        var frame = 0;
        void Step()
        {
            // Even cycles drag left (x from 420 to 147), odd ones drag right (x from 140 to 413),
            // so the strip returns instead of sticking at one end. Frame 130 has phase 10 in cycle
            // 1, giving x = 140 + 70 = 210.
            var phase = frame % 120;
            var left = frame / 120 % 2 == 0;
            if (phase < 40)
            {
                var x = left ? 420f - (phase * 7f) : 140f + (phase * 7f);
                loop.Input.SetPointer(new Vector2(x, 430f), true);
            }
            else
            {
                loop.Input.SetPointer(new Vector2(270f, 430f), false);
            }

            loop.Tick(Frame);
            frame++;
        }

        context.Measure("frame: menu, 8 cards dragged and settling (full tick)", 12000, Step);
        // The last Step may have ended in mid-drag, so the pointer is released before the menu is
        // timed at rest.
        loop.Input.SetPointer(new Vector2(270f, 430f), false);
        context.Measure("frame: menu at rest (full tick)", 12000, () => loop.Tick(Frame));
        var held = 0;
        context.Measure("frame: menu, pointer held still on the strip (full tick)", 12000, () =>
        {
            // x alternates between 270 and 271, so the pressed pointer reports a new position each
            // frame without travelling.
            loop.Input.SetPointer(new Vector2(270f + (held++ % 2), 430f), true);
            loop.Tick(Frame);
        });
        loop.Input.SetPointer(new Vector2(270f, 430f), false);
        platform.Detach();
    }

    private static void MeasureHud(BenchContext context)
    {
        WaitSystem.instance = null;
        var loop = new GameLoop(2);
        var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        loop.Input.ScreenSize = new Vector2(540, 960);
        // Assigned inside the "hud" builder below, so it is set only once that scene has loaded;
        // Step depends on that.
        Camera? camera = null;
        // Two empty scenes take indices 0 and 1, which makes "hud" the index 2 loaded below.
        loop.Scenes.Add("boot", static _ => { });
        loop.Scenes.Add("menu", static _ => { });
        loop.Scenes.Add("hud", scene =>
        {
            var system = GameScenes.SystemObject(scene);
            var cameraObject = scene.CreateObject("Camera", new Vector3(0f, 14f, -9f));
            camera = cameraObject.AddComponent<Camera>();
            scene.CreateObject("House", new Vector3(0f, 0f, 30f)).AddComponent<House>();
            LevelHud.Build(scene, system);
        });
        loop.Scenes.LoadImmediately(2);
        loop.Run(5, Frame);
        var bus = ComponentInjector.Instance!.SignalBus;
        bus.Fire(new OnStartLevel());
        bus.Fire(new WarningAboutHouseDanger(true, 0.6f));
        var frame = 0;
        void Step()
        {
            // The camera sweeps so the marker slides along the border; a countdown starts every 5 s.
            var a = frame * 0.01f;
            // Yaw swings between -2 and +2 radians, about 115 degrees to each side, and a full
            // sweep takes about 628 frames.
            camera!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(a) * 2f);
            if (frame % 300 == 0)
            {
                bus.Fire(new NextWaveCounter(3));
            }

            loop.Tick(Frame);
            frame++;
        }

        context.Measure("frame: HUD with the house marker and countdown (full tick)", 12000, Step);
        platform.Detach();
    }
}
