using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Scenes;

/// <summary>Set-up shared by the scenes built for looking at the engine (demo, stress, sandbox).</summary>
internal static class LookScenes
{
    public static SceneLighting Fog(Scene scene, Color color, float start, float end)
    {
        var lighting = scene.GetSystem<SceneLighting>();
        lighting.FogEnabled = true;
        lighting.FogColor = color;
        lighting.FogStart = start;
        lighting.FogEnd = end;
        return lighting;
    }

    /// <summary>A camera pitched down by <paramref name="pitch"/> degrees, clearing to the fog colour so the horizon fades out.</summary>
    public static Camera Camera(Scene scene, Vector3 position, float pitch, float fieldOfView)
    {
        var cameraObject = scene.CreateObject("Camera", position);
        cameraObject.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(pitch, 0f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.ClearColor = scene.GetSystem<SceneLighting>().FogColor;
        return camera;
    }

    public static SceneObject Ground(Scene scene, Vector3 size, Color color)
    {
        var ground = scene.CreateObject("Ground");
        ground.Layer = Layers.Ground;
        Shape(ground, ShapeKind.Plane, size, color).CastShadows = false;
        return ground;
    }

    public static ShapeRenderer Shape(SceneObject owner, ShapeKind kind, Vector3 size, Color color, Vector3 offset = default) =>
        owner.AddComponent<ShapeRenderer>().Set(kind, size, color, offset);
}
