/*
 * Checks GameController through a loaded level: the units it creates on request, its attempt
 * counters and flags, pickups and pools, stage lookup and the camera setup. The tests shape the
 * level through the options given to LevelFixture.Load, let it settle, then fire signals on the
 * bus or call the controller directly. Results are read from the scene, the recorded signals and
 * the preferences. Options must be complete before the load, because preferences and extra objects
 * are put in place as part of it. The pickup pools are class-wide, so they can outlast a scene
 * unless the level clears them.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Level;

public class GameControllerTests
{
    /// <summary>A friendly unit stand-in: its root is all the controller needs to place.</summary>
    private sealed class Unit : Component
    {
    }

    [Fact]
    public void Units_are_created_in_a_row_one_metre_apart_and_refreshed_half_a_second_later()
    {
        // The only unit blueprint this test adds is for soldiers, so the doctor request further
        // down has nothing to build from.
        var soldier = new FuncBlueprint<Unit>("soldier", scene =>
        {
            var o = scene.CreateObject("Soldier");
            o.AddComponent<Unit>();
            return o;
        });
        using var level = LevelFixture.Load(o => o.More = (scene, system) =>
            system.GetComponent<GameController>()!._aiBlueprints.Add(new AIBlueprintByType(AIType.Soldier, soldier)));
        level.Settle();
        // The sending time is kept so that the delay can be measured from the request and not from
        // the start of the level.
        var sent = level.Time;
        level.Bus.Fire(new CreateSoldiers(3, AIType.Soldier, new Vector3(10f, 0f, 5f)));
        // No units come of this request and no refresh either: the counts below stay at three, not
        // five.
        level.Bus.Fire(new CreateSoldiers(2, AIType.Doctor, Vector3.Zero));

        Assert.Equal(
            [new Vector3(10f, 0f, 5f), new Vector3(11f, 0f, 5f), new Vector3(12f, 0f, 5f)],
            level.Scene.FindComponents<Unit>().Select(u => u.Transform.Position));
        // Brackets the half second: at 0.45 s nothing has been sent, at 0.55 s one refresh per
        // soldier has. The range of 0.49 to 0.52 leaves room for the length of a frame.
        level.RunSeconds(0.45f);
        Assert.Empty(level.Signals.Of<UpdateSoldiersParameters>());
        level.RunSeconds(0.1f);
        Assert.Equal(3, level.Signals.Of<UpdateSoldiersParameters>().Count);
        Assert.All(level.Signals.TimesOf<UpdateSoldiersParameters>(), t => Assert.InRange(t - sent, 0.49, 0.52));
        Assert.All(level.Signals.Of<UpdateSoldiersParameters>(), s => Assert.Equal(new UpdateSoldiersParameters(0, 0f, false), s));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void The_attempt_counter_stops_at_its_maximum_instead_of_wrapping(int before, int after)
    {
        // Stored before the load, since loading the level is what adds the attempt. At
        // int.MaxValue one more would wrap to a negative number, so the counter has to stay.
        using var level = LevelFixture.Load(o => o.Preferences = p => p.SetInt("level0_attempt", before));
        level.Settle();
        Assert.Equal(after, level.Prefs.GetInt("level0_attempt"));
        Assert.Equal(after, level.Game.CurrentLevelAttempt);
    }

    [Fact]
    public void Every_load_of_a_level_counts_an_attempt_and_the_flags_follow_the_signals()
    {
        // Build index 3 counts under level1 and index 2 under level0. Index 3 is loaded three
        // times here, once by the fixture and twice by hand, and index 2 once, which gives the 3
        // and the 1 below.
        using var level = LevelFixture.Load(o => o.BuildIndex = 3);
        level.Settle();
        level.Loop.Scenes.LoadImmediately(3);
        level.Tick();
        level.Loop.Scenes.LoadImmediately(2);
        level.Tick();
        level.Loop.Scenes.LoadImmediately(3);
        level.Settle();
        Assert.Equal(3, level.Prefs.GetInt("level1_attempt"));
        Assert.Equal(1, level.Prefs.GetInt("level0_attempt"));

        // Read after the last load, because each load builds a new controller and the flags belong
        // to it.
        var game = level.Game;
        Assert.True(game.IsOnPause);
        level.Bus.Fire(new SecondChance());
        level.Bus.Fire(new FinishSignal(true, 0, false, default));
        level.Bus.Fire(new Pause(false));
        // The same instance must come back from ReturnUpgrades, so the check is by reference.
        var card = new ChoiceConfig();
        level.Bus.Fire(new HandleUpgrades(card, true));
        Assert.Equal((1, true, false), (game.Revived, game.IsWin, game.IsOnPause));
        Assert.Same(card, Assert.Single(game.ReturnUpgrades()));
    }

    [Fact]
    public void The_wave_number_over_all_levels_adds_the_waves_of_every_earlier_level()
    {
        using var level = LevelFixture.Load(o => o.Preferences = p =>
        {
            p.SetInt("level0_waves", 5);
            p.SetInt("level1_waves", 6);
            p.SetInt("level2_waves", 7);
            p.SetInt("level3_waves", 100);
        });
        // The first argument 4 takes in level0 to level2: 5 + 6 + 7 = 18, and wave 2 makes 20.
        // With 2 only level0 counts: 5 + 3 = 8. The 100 of level3 would stand out if one level too
        // many were added.
        Assert.Equal(20, level.Game.ReturnLastPlayedWave(4, 2));
        Assert.Equal(8, level.Game.ReturnLastPlayedWave(2, 3));
    }

    [Fact]
    public void Pickups_come_from_their_pools_first_and_the_pools_end_with_the_level()
    {
        using var level = LevelFixture.Load(o => o.Pickups = true);
        level.Settle();
        var resource = level.Game.ReturnResource()!;
        // Putting a pickup in the pool switches it off; the next request must hand out that same
        // object, switched on again, before creating one.
        Pool<Resource>.SetInPool(resource);
        Assert.False(resource.SceneObject.ActiveSelf);
        Assert.Same(resource, level.Game.ReturnResource());
        Assert.True(resource.SceneObject.ActiveSelf);
        // One pickup of each kind is left pooled, so both pools hold something when the scene
        // changes.
        Pool<Resource>.SetInPool(resource);
        Pool<Jeton>.SetInPool(level.Game.ReturnJeton()!);

        level.Loop.Scenes.LoadImmediately(2);
        Assert.Equal((0, 0), (Pool<Resource>.Count, Pool<Jeton>.Count));
        // A pool that kept its content would hand out a pickup destroyed with the old scene.
        Assert.False(level.Game.ReturnResource()!.IsDestroyed);
    }

    [Fact]
    public void A_stage_index_past_the_list_gives_an_empty_stage()
    {
        using var level = LevelFixture.Load();
        var game = level.Game;
        Assert.NotNull(game.ReturnCurrentStageInfo().SpawnersHandler);
        // The fixture's list ends at stage 0, so 1 is the first index past it. The lookup answers
        // with an empty value instead of throwing.
        game.StageID = 1;
        var empty = game.ReturnCurrentStageInfo();
        Assert.Null(empty.SpawnersHandler);
        Assert.False(empty.WaveBasedLevel);
        Assert.Null(game.ReturnAIByType(AIType.Bomber));
    }

    [Fact]
    public void The_camera_takes_the_level_offset_pitch_and_field_of_view_and_attribution_connects_again_on_return()
    {
        using var level = LevelFixture.Load(o =>
        {
            o.SettingsJson = "{\"attributionKey\": \"ABCDEFGHIJKLMNOPQRSTUVWXYZ012345\"}";
            o.More = (scene, system) =>
        {
            var camera = scene.FindObject("Camera")!;
            camera.AddComponent<FollowCamera>();
            system.GetComponent<GameController>()!._defaultCameraData = new CameraData(new Vector3(0f, 12f, -8f), 50f, 40);
        };
        });
        level.Settle();
        var follow = level.Scene.FindComponent<FollowCamera>()!;
        Assert.Equal(new Vector3(0f, 12f, -8f), follow.Offset);
        Assert.Equal(40f, follow.FieldOfView);
        Assert.Equal(50f, follow.Transform.EulerAngles.X, 3);
        // Exact equality: once settled, the camera stands at the hero's position plus the offset,
        // with no lag left.
        Assert.Equal(level.Hero!.Transform.Position + follow.Offset, follow.Transform.Position);

        var attribution = (RecordingInstallAttribution)level.Platform.InstallAttribution;
        Assert.Equal(1, attribution.ConnectCount);
        // Only a pause followed by a return makes the second connect; the first came with the
        // load.
        level.Loop.SetApplicationPaused(true);
        level.Loop.SetApplicationPaused(false);
        Assert.Equal(2, attribution.ConnectCount);
        Assert.True(attribution.ConnectedWith("ABCDEFGHIJKLMNOPQRSTUVWXYZ012345"));
    }
}
