using Holdout.Engine.Rendering;

namespace Template.Scripts.DI;

/// <summary>How other components reach the scene's camera: a single component beside it.</summary>
public sealed partial class CameraHandler : SingleComponent
{
    [Get]
    public Camera Camera = null!;
}
