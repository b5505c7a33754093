using Holdout.Content.Blueprints;
using Holdout.Content.Data;
using Holdout.Content.Finale;
using Holdout.Engine.Core;
using Template.Scripts.UI.WinLose;

namespace Holdout.Content.Scenes;

/// <summary>What the level's end is made of, for tests and tools.</summary>
public sealed record FinaleHandles(BossBase Boss, Helipad Helipad, Helicopter Helicopter, ReviveView Revive, FinishLevelHandler Finish, FinishView FinishView);

/// <summary>Adds the level's end to a level scene: the boss, the helipad and the rescue helicopter, the revive offer and the finish screen.</summary>
public static class LevelFinale
{
    public static FinaleHandles Build(Scene scene, SceneObject system, GameContent content, LevelLayout layout)
    {
        var finale = layout.Finale;
        if (system.GetComponent<MoneySystem>() is null)
        {
            system.AddComponent<MoneySystem>();
        }

        Blueprint<Enemy>? summon = content.Zombies.Contains(finale.Boss.SummonKind) ? ZombieBlueprints.For(content.Zombies[finale.Boss.SummonKind]) : null;
        var boss = BossContent.Build(scene, finale.Boss, summon);
        var (pad, heli) = EvacuationContent.Build(scene, finale);
        var revive = EndScreens.BuildRevive(scene, (int)finale.ReviveSeconds);
        var view = EndScreens.BuildFinish(scene);
        var handler = system.AddComponent(new FinishLevelHandler { _success = view, _delayOnWin = finale.FinishDelay });
        view._onPress.Add(handler.CompletedLevel);
        view._onPressRestart.Add(handler.Restart);
        if (LaunchOptions.Autoplay)
        {
            system.AddComponent(new EndScreenPilot { Replay = LaunchOptions.Repeat });
        }

        return new FinaleHandles(boss, pad, heli, revive, handler, view);
    }
}
