using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

/// <summary>
/// Keeps the menu's 3D hero on its stand under the <see cref="HeroPlatform"/> rect: the feet on the rect's bottom
/// edge, the figure as tall as the rect, turning slowly to and fro while it breathes. The figure is drawn in the 3D
/// view behind the interface, so it shows wherever the page leaves the stand's area clear; while the platform is not
/// on screen (another page, the other menus) every shape of it is hidden.
/// </summary>
public sealed class HeroStand : Component
{
    /// <summary>Half the sway of the turn, in degrees either side of facing the camera, and its period in seconds.</summary>
    public const float SwayDegrees = 35f;
    public const float SwaySeconds = 9f;

    internal UiRect? _platform;

    /// <summary>The figure's height in world units, which the rect's height is matched to.</summary>
    internal float _figureHeight = 2.1f;

    /// <summary>The hero (turned and breathing) under this stand's object, which also carries the plinth.</summary>
    internal SceneObject? _hero;

    private readonly List<ShapeRenderer> _shapes = [];
    private HeroPlatform? _platformView;
    private bool _shown = true;
    private float _clock;

    public bool IsShown => _shown;

    protected override void OnLateUpdate()
    {
        _platformView ??= _platform?.SceneObject.GetComponent<HeroPlatform>();
        var shown = _platform is not null && _platform.SceneObject.ActiveInHierarchy && (_platformView?.HeroShown ?? true);
        if (shown != _shown)
        {
            SetShown(shown);
        }

        if (!shown || Camera.Main is not { } camera || GameLoop.Current is not { } loop)
        {
            return;
        }

        _clock += loop.Time.DeltaTime;
        UiSystem.Of(Scene)?.Layout(false);
        var rect = _platform!.ScreenRect;
        var screen = loop.Input.ScreenSize;
        if (rect.Height <= 0f || screen.Y <= 0f)
        {
            return;
        }

        // At distance d a figure h tall fills h / (2 d tan(fov / 2)) of the screen's height: solve for d.
        var share = rect.Height / screen.Y;
        var distance = _figureHeight / (2f * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f) * share);
        var feet = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + rect.Height);
        Transform.Position = camera.ScreenPointToRay(feet, screen).GetPoint(distance);

        // Face the camera, across its view, then sway about that.
        var toCamera = camera.Transform.Position - Transform.Position;
        var facing = MathF.Atan2(toCamera.X, toCamera.Z);
        var sway = MathF.Sin(_clock * MathF.Tau / SwaySeconds) * SwayDegrees * MathUtil.Deg2Rad;
        if (_hero is not null)
        {
            _hero.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing + sway);
            var breath = 1f + (0.012f * MathF.Sin(_clock * 2.4f));
            _hero.Transform.LocalScale = new Vector3(1f, breath, 1f);
        }
    }

    private void SetShown(bool shown)
    {
        _shown = shown;

        // Gathered each time: the skin models the controller switched off are included, and a look gaining parts is too.
        _shapes.Clear();
        SceneObject.GetComponentsInChildren(_shapes, includeInactive: true);
        foreach (var shape in _shapes)
        {
            shape.Visible = shown;
        }
    }
}
