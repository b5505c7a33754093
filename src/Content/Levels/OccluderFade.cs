using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Levels;

/// <summary>
/// Fades a tall piece of scenery (the house, the barn, the silo) while it stands between the camera and the hero,
/// so the player never loses sight of him behind a roof.
/// </summary>
public sealed class OccluderFade : Component
{
    public const float FadedAlpha = 0.3f;
    public const float FadePerSecond = 4f;

    // The hero's chest, not his feet: a roof edge that only hides his boots does not fade.
    private static readonly Vector3 TargetLift = new(0f, 1.1f, 0f);

    private readonly List<ShapeRenderer> _shapes = [];
    private readonly List<float> _alphas = [];
    private Transform? _target;
    private Vector3 _min;
    private Vector3 _max;
    private float _alpha = 1f;

    /// <summary>What is watched; the scene's hero when not set.</summary>
    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    public float Alpha => _alpha;

    protected override void OnFirstFrame()
    {
        _target ??= Scene.FindComponent<PlayerController>()?.Transform;
        _shapes.Clear();
        _alphas.Clear();
        SceneObject.GetComponentsInChildren(_shapes, includeInactive: true);
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        Matrix4x4.Invert(Transform.WorldMatrix, out var toLocal);
        foreach (var shape in _shapes)
        {
            _alphas.Add(shape.Color.A);
            var m = shape.WorldMatrix * toLocal;
            for (var corner = 0; corner < 8; corner++)
            {
                var p = Vector3.Transform(new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f), m);
                _min = Vector3.Min(_min, p);
                _max = Vector3.Max(_max, p);
            }
        }
    }

    protected override void OnLateUpdate()
    {
        if (_shapes.Count == 0 || _target is null || Camera.Main is not { } camera)
        {
            return;
        }

        Matrix4x4.Invert(Transform.WorldMatrix, out var toLocal);
        var from = Vector3.Transform(camera.Transform.Position, toLocal);
        var to = Vector3.Transform(_target.Position + TargetLift, toLocal);
        // A hidden hero (aboard the helicopter) is not looked for.
        var goal = _target.SceneObject.ActiveInHierarchy && SegmentHitsBox(from, to, _min, _max) ? FadedAlpha : 1f;
        if (_alpha == goal)
        {
            return;
        }

        _alpha = MathUtil.MoveTowards(_alpha, goal, FadePerSecond * Scene.Loop.Time.DeltaTime);
        for (var i = 0; i < _shapes.Count; i++)
        {
            var shape = _shapes[i];
            if (!shape.IsDestroyed)
            {
                shape.Color = shape.Color with { A = _alphas[i] * _alpha };
            }
        }
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box (slab test).</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        var enter = 0f;
        var exit = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = a[axis];
            var delta = d[axis];
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (start < min[axis] || start > max[axis])
                {
                    return false;
                }

                continue;
            }

            var t0 = (min[axis] - start) / delta;
            var t1 = (max[axis] - start) / delta;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit)
            {
                return false;
            }
        }

        return true;
    }
}
