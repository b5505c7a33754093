using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

/// <summary>The red cross over the doctor: it turns to face the camera every physics step while <c>_lookAt</c> holds.</summary>
public sealed class DoctorSign : Component
{
    internal bool _lookAt = true;

    /// <summary>Whether the sign is on show.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    public void ShowSprite(bool show) => SceneObject.SetActive(show);

    protected override void OnPhysicsStep()
    {
        if (!_lookAt || Camera.Main is not { } camera)
        {
            return;
        }

        var toCamera = camera.Transform.Position - Transform.Position;
        toCamera.Y = 0f;
        if (toCamera.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = MathUtil.YawRotation(Vector3.Normalize(toCamera));
        }
    }
}
