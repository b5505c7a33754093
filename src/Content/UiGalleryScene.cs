/*
 * Building the scene adds one bare object, named UiGalleryScene.
 */
using Holdout.Engine.Core;

namespace Holdout.Content;

public static partial class UiGalleryScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("UiGalleryScene");
    }
}
