using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>The scene's view: its object's transform places it. Placeholder until the rendering layer lands.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
}
