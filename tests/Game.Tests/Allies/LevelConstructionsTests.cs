/*
 * Plays the first level from the shipped content without a window, to check that fences, gate,
 * zombies, hero and builder work together. Each test resets the class-wide state, attaches a
 * headless platform to a new loop, loads the level and runs a few frames before it looks for
 * components. From there it drives the game by input or signals and advances it frame by frame.
 * The finally blocks detach the platform and reset the state again, so a failed check does not
 * leak into later tests.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Allies;

public sealed class LevelConstructionsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Loaded once and shared by both tests, which only read it.
    /// </summary>
    private static readonly GameContent Content = GameContent.Load(GameContent.FindShippedFolder());

    [Fact]
    public void In_the_first_level_zombies_break_a_fence_and_a_recruited_builder_repairs_it()
    {
        LevelFixture.ResetClassWideState();
        var loop = new GameLoop(5);
        using var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        GameScenes.AddBuildList(loop.Scenes, Content);
        loop.Scenes.LoadImmediately(GameScenes.FirstLevel);
        try
        {
            loop.Run(3, Frame);
            var scene = loop.Scenes.Active!;
            var handler = scene.FindComponent<ConstructableObjectsHandler>()!;
            var all = handler.ReturnConstructableObjects();
            var layout = Content.Levels[0].Constructions;
            Assert.Equal(layout.Panels().Count() + layout.Towers.Count, all.Count);
            Assert.Single(scene.FindComponents<Door>());
            Assert.Equal(layout.Towers.Count, scene.FindComponents<TowerGun>().Count);
            // This construction starts the level broken, yet the handler still reports the fence
            // as constructed in the check below.
            var ruin = all.Find(c => c.ObjIndex == 203)!;
            Assert.False(ruin.Constructed);
            Assert.True(handler.FenceConstructed);

            // The start screen's tap, then zombies come for the fence line.
            loop.Input.SetPointer(new Vector2(270f, 480f), true);
            loop.Tick(Frame);
            loop.Input.SetPointer(new Vector2(270f, 480f), false);
            ConstructableObject? broken = null;
            // Allows two minutes of game time at 60 frames a second, and stops as soon as a fence
            // is found.
            for (var i = 0; i < 60 * 120 && broken is null; i++)
            {
                loop.Tick(Frame);
                // Less than half health already counts as broken here; the fence need not have
                // fallen to zero.
                broken = all.Find(c => c.Type == ConstructableObjectType.Fence && c.Health < 0.5f);
            }

            Assert.True(broken is not null, "no fence was broken within two minutes");
            var struck = broken!.Health;

            // A builder recruited at the gate repairs it while the hero's side keeps the zombies off.
            ComponentInjector.Instance!.SignalBus.Fire(new CreateSoldiers(1, AIType.Constructor, new Vector3(0f, 0f, -6.5f)));
            // The builder can be found right after the signal because it is created while the
            // signal is being handled.
            var builder = scene.FindComponent<Constructor>()!;
            Assert.NotNull(builder);
            var repaired = false;
            for (var i = 0; i < 60 * 60 && !repaired; i++)
            {
                // Active zombies are killed before every frame; otherwise they could undo the
                // repair or kill the builder.
                foreach (var zombie in scene.FindComponents<Enemy>())
                {
                    if (zombie.IsActive)
                    {
                        zombie.TakeDamage(zombie.Health);
                    }
                }

                loop.Tick(Frame);
                // Waits for the same fence that the zombies damaged, not for just any whole fence.
                repaired = broken.Health >= 1f && broken.Constructed;
            }

            Assert.True(repaired, $"the fence went from {struck:0.00} to {broken.Health:0.00} only");
            Assert.False(builder.IsDead);
        }
        finally
        {
            platform.Detach();
            LevelFixture.ResetClassWideState();
        }
    }

    [Fact]
    public void In_the_first_level_the_hero_walks_into_the_yard_through_the_gate_and_a_fence_panel_stops_him()
    {
        LevelFixture.ResetClassWideState();
        var loop = new GameLoop(5);
        using var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        GameScenes.AddBuildList(loop.Scenes, Content);
        loop.Scenes.LoadImmediately(GameScenes.FirstLevel);
        try
        {
            loop.Run(3, Frame);
            var scene = loop.Scenes.Active!;
            // Starts the level by signal, so no tap on the start screen is needed here.
            ComponentInjector.Instance!.SignalBus.Fire(new OnStartLevel());
            var hero = scene.FindComponent<PlayerController>()!;
            var stick = hero.Joystick!;
            var door = scene.FindComponent<Door>()!;
            var gateLine = door.Transform.Position.Z;

            // Places the hero, pushes the stick forward for 1.5 seconds, lets him come to rest for
            // half a second and returns his final z. The loop and the door keep their state
            // between calls.
            float WalkIn(Vector3 from)
            {
                hero.Transform.Position = from;
                stick.SimulatePress(new Vector2(0f, 1f));
                loop.Run(90, Frame);
                stick.SimulateRelease();
                loop.Run(30, Frame);
                return hero.Transform.Position.Z;
            }

            // The 0.3 margin makes sure that he is past the gate's line and not merely pressed
            // against it.
            var z0 = WalkIn(new Vector3(0f, 0f, -6.5f)); Assert.True(z0 > gateLine + 0.3f, $"the hero did not pass the gate: z {z0}, gate {gateLine}, open {door.IsOpen}, paused {scene.FindComponent<GameController>()!.IsOnPause}, solid {door._boxCollider!.Enabled}");
            Assert.True(door.IsOpen);
            // Pushed into a panel away from the gate, he slides along it and round the yard's corner, never into the yard.
            WalkIn(new Vector3(4.4f, 0f, -6.5f));
            var p = hero.Transform.Position;
            Assert.False(MathF.Abs(p.X) < 5.4f && p.Z > gateLine, $"the hero walked through a fence panel: {p}");
            // Moving him away from the gate has closed the door again, so standing at a panel does
            // not open it.
            Assert.False(door.IsOpen);
        }
        finally
        {
            platform.Detach();
            LevelFixture.ResetClassWideState();
        }
    }
}
