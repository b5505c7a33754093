/*
 * Creates a single object named SandboxScene in the given scene.
 */
using Holdout.Engine.Core;

namespace Holdout.Content;

public static partial class SandboxScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("SandboxScene");
    }
}
