/*
 * Gives navigation tests a ready scene, its navigation system and short ways to add agents and
 * obstacles and to run frames. The constructor bakes the grid while the scene is still empty, so a
 * test that wants colliders in it must bake again after adding them.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;

namespace Holdout.Engine.Tests.Navigation;

/// <summary>A scene with a navigation grid of 0.5 m cells over [-20, 20] x [-20, 20], agents of radius 0.4; frames of 1/60 s.</summary>
internal sealed class NavKit
{
    public const float Frame = 1f / 60f;

    public NavKit(float agentRadius = 0.4f, bool bake = true)
    {
        Loop = new GameLoop(3);
        Scene = Loop.Scenes.CreateEmpty("Nav");
        Nav = Scene.GetSystem<NavigationSystem>();
        if (bake)
        {
            Nav.Bake(new NavBakeSettings { Min = new Vector3(-20, 0, -20), Max = new Vector3(20, 0, 20), CellSize = 0.5f, AgentRadius = agentRadius });
        }
    }

    public GameLoop Loop { get; }

    public Scene Scene { get; }

    public NavigationSystem Nav { get; }

    /// <summary>
    /// Null until a bake, so a test that passes bake: false must not use it.
    /// </summary>
    public NavGrid Grid => Nav.Grid!;

    public void Frames(int n) => Loop.Run(n, Frame);

    public NavAgent Agent(string name, Vector3 at, float speed = 4f, float radius = 0.4f)
    {
        var o = Scene.CreateObject(name, at);
        return o.AddComponent(new NavAgent { Speed = speed, Acceleration = 20f, Radius = radius });
    }

    public NavObstacle Obstacle(string name, Vector3 at, Vector3 size)
    {
        var o = Scene.CreateObject(name, at);
        return o.AddComponent(new NavObstacle { Size = size });
    }

    /// <summary>Runs frames until every agent has arrived (or the frame budget ends); returns the frames used.</summary>
    public int RunUntilArrived(IReadOnlyList<NavAgent> agents, int maxFrames, Action? eachFrame = null)
    {
        for (var f = 1; f <= maxFrames; f++)
        {
            Frames(1);
            eachFrame?.Invoke();
            // Tested after the callback, so the frame of arrival is checked too. An empty list
            // counts as arrived after one frame.
            if (agents.All(a => a.HasArrived))
            {
                return f;
            }
        }

        // An arrival in the very last frame gives the same number, so only a smaller result proves
        // that all arrived.
        return maxFrames;
    }

    /// <summary>
    /// Height is ignored, and a point exactly on the edge is outside.
    /// </summary>
    public static bool InsideBox(Vector3 p, Vector3 center, Vector3 size) =>
        MathF.Abs(p.X - center.X) < size.X / 2 && MathF.Abs(p.Z - center.Z) < size.Z / 2;
}
