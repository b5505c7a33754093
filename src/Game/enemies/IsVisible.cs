using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

/// <summary>
/// Tells whether its object's collider is inside the camera's view. Once a second it hides the house-danger
/// warning while the house is in view, or, on a helipad, shows the off-screen marker while the pad is out of view.
/// </summary>
public partial class IsVisible : InjectedComponent
{
    private static readonly WaitSeconds CheckPeriod = new(1f);

    internal bool _isHelipad;

    internal Collider? _collider;

    internal Camera? _camera;

    public override void OnSyncStart()
    {
        _collider ??= GetComponent<Collider>();
        _camera ??= Camera.Main ?? Scene.FindComponent<Camera>();
        StartRoutine(CheckRoutine());
    }

    /// <summary>True when some part of the collider's bounding box lies inside the camera's view volume.</summary>
    public bool ReturnIsVisible()
    {
        if (_camera is null || _camera.IsDestroyed || _collider is null || _collider.IsDestroyed)
        {
            return false;
        }

        var bounds = _collider.Bounds;
        var screen = Scene.Loop.Input.ScreenSize;
        var aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
        return InView(_camera.Transform, _camera.FieldOfView, aspect, bounds.Min, bounds.Max);
    }

    /// <summary>Runs <paramref name="action"/> only while the object is out of view.</summary>
    public void CheckIfIsVisible(Action action)
    {
        if (!ReturnIsVisible())
        {
            action();
        }
    }

    /// <summary>
    /// Box against a view volume (near plane and four side planes; no far plane): the box is out of view only when
    /// all eight corners lie outside one plane, so a box that straddles the view counts as visible.
    /// </summary>
    public static bool InView(Transform camera, float fieldOfViewDegrees, float aspect, Vector3 min, Vector3 max)
    {
        var inverse = Quaternion.Conjugate(camera.Rotation);
        var origin = camera.Position;
        var tanY = MathF.Tan(fieldOfViewDegrees * 0.5f * (MathF.PI / 180f));
        var tanX = tanY * aspect;
        const float near = 0.05f;
        int outNear = 0, outLeft = 0, outRight = 0, outBottom = 0, outTop = 0;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(corner - origin, inverse);
            if (p.Z < near)
            {
                outNear++;
            }

            if (p.X < -p.Z * tanX)
            {
                outLeft++;
            }

            if (p.X > p.Z * tanX)
            {
                outRight++;
            }

            if (p.Y < -p.Z * tanY)
            {
                outBottom++;
            }

            if (p.Y > p.Z * tanY)
            {
                outTop++;
            }
        }

        return outNear < 8 && outLeft < 8 && outRight < 8 && outBottom < 8 && outTop < 8;
    }

    private IEnumerator CheckRoutine()
    {
        while (true)
        {
            var visible = ReturnIsVisible();
            if (_isHelipad)
            {
                _signalBus.Fire(new ShowHelicopterIcon(!visible));
            }
            else if (visible)
            {
                _signalBus.Fire(new WarningAboutHouseDanger(false, 0f));
            }

            yield return CheckPeriod;
        }
    }
}
