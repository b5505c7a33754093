using Holdout.Engine.UI;

namespace Template.Scripts.DI;

/// <summary>Gives the canvas on its object the scene's camera as its world camera.</summary>
public sealed partial class InjectCameraInCanvas : InjectedComponent
{
    [In]
    private CameraHandler _cameraHandler = null!;

    [Get]
    private Canvas _canvas = null!;

    public override void OnSyncStart() => _canvas.WorldCamera = _cameraHandler.Camera;
}
