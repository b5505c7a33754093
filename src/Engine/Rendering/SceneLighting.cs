using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>
/// The scene's light: an ambient colour, one directional light, optional distance fog and the blob-shadow look.
/// Reached with <c>scene.GetSystem&lt;SceneLighting&gt;()</c>; a scene that never asks gets these defaults.
/// </summary>
public sealed class SceneLighting : SceneSystem
{
    private Vector3 _lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));

    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>Direction the light travels (pointing down into the scene); stored normalized.</summary>
    public Vector3 LightDirection
    {
        get => _lightDirection;
        set
        {
            var n = MathUtil.SafeNormalize(value);
            _lightDirection = n == Vector3.Zero ? -Vector3.UnitY : n;
        }
    }

    public Color LightColor { get; set; } = new(1f, 0.96f, 0.88f);

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.53f, 0.70f, 0.84f);

    /// <summary>Distance from the camera where fog starts and where it is complete.</summary>
    public float FogStart { get; set; } = 30f;

    public float FogEnd { get; set; } = 90f;

    /// <summary>Height of the ground the blob shadows lie on.</summary>
    public float ShadowHeight { get; set; }

    /// <summary>Darkness of a blob shadow right under an object on the ground (0..1).</summary>
    public float ShadowStrength { get; set; } = 0.45f;

    /// <summary>Height above the ground at which a shadow has faded out entirely.</summary>
    public float ShadowFadeHeight { get; set; } = 6f;

    /// <summary>Fog factor 0 (clear) .. 1 (fully fogged) at a distance from the camera.</summary>
    public float FogAt(float distance) => FogEnabled ? MathUtil.InverseLerp(FogStart, FogEnd, distance) : 0f;
}
