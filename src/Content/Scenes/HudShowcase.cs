using System.Numerics;
using Holdout.Engine.Core;
using Template.Scripts.DI;

namespace Holdout.Content.Scenes;

/// <summary>
/// The first level's heads-up display, for looking at it: the level starts by itself, the hero walks off away
/// from the house, the house is reported under attack (its marker then points back from the screen's edge), and
/// a countdown to the next wave runs every ten seconds.
/// </summary>
public sealed class HudShowcase : Component
{
    private int _frames;
    private float _nextCountdown;

    /// <summary>The first level with its HUD showing everything at once.</summary>
    public static void Build(Scene scene)
    {
        LevelScene.Build(scene, GameContent.Shipped, 0);
        scene.CreateObject("HudShowcase").AddComponent<HudShowcase>();
    }

    protected override void OnUpdate()
    {
        ++_frames;
        if (ComponentInjector.Instance?.SignalBus is not { } bus)
        {
            return;
        }

        if (_frames == 5)
        {
            Scene.FindComponent<StartMenu>()?.OnClick();
            if (Scene.FindComponent<PlayerController>() is { } hero && Scene.FindComponent<House>() is { } house)
            {
                // Towards the camera's side of the house and to the right, so the house leaves the top left of the view.
                hero.Transform.Position = house.Transform.Position + new Vector3(22f, 0f, -30f);
            }
        }

        if (_frames < 8)
        {
            return;
        }

        if (_frames % 30 == 0)
        {
            bus.Fire(new WarningAboutHouseDanger(true, 0.4f));
        }

        _nextCountdown -= Time.DeltaTime;
        if (_nextCountdown <= 0f)
        {
            _nextCountdown = 10f;
            bus.Fire(new NextWaveCounter(9));
        }
    }
}
