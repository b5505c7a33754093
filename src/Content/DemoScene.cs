/*
 * Adds a single object named "DemoScene" to the scene it is given.
 */
using Holdout.Engine.Core;

namespace Holdout.Content;

public static partial class DemoScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("DemoScene");
    }
}
