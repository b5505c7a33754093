using System.Numerics;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

/// <summary>The hero's preview stand in the main menu: slides aside for the inventory, hides with the hero.</summary>
public partial class HeroPlatform : InjectedComponent
{
    public const float SlideSeconds = 0.2f;

    internal Vector2 _platformPositionOnSkinsMenu;

    [Get]
    internal UiRect? _rect;

    internal Vector2 _initialPlatformPosition;

    internal Vector2 _secondPlatformPosition;

    /// <summary>False after <see cref="ShowHero"/> hid the hero; the menu's 3D hero (<see cref="HeroStand"/>) follows it.</summary>
    public bool HeroShown { get; private set; } = true;

    private float _slideFrom;
    private float _slideTo;
    private float _slideElapsed = SlideSeconds;

    protected override void OnUpdate()
    {
        if (_rect is null || _slideElapsed >= SlideSeconds)
        {
            return;
        }

        _slideElapsed += Holdout.Engine.Core.GameLoop.Current?.Time.DeltaTime ?? 0f;
        var k = Math.Clamp(_slideElapsed / SlideSeconds, 0f, 1f);
        var p = _rect.AnchoredPosition;
        _rect.AnchoredPosition = new Vector2(_slideFrom + ((_slideTo - _slideFrom) * k), p.Y);
    }

    [Sub]
    private void OnSwitchInventory(SwitchInventoryMenus signal)
    {
        if (_rect is null)
        {
            return;
        }

        _slideFrom = _rect.AnchoredPosition.X;
        _slideTo = signal.ShowInventory ? _initialPlatformPosition.X : _secondPlatformPosition.X;
        _slideElapsed = 0f;
    }

    [Sub]
    private void OnShowHero(ShowHero signal)
    {
        HeroShown = signal.value;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.SetActive(signal.value);
        }
    }
}

/// <summary>Asks its camera for a depth texture from the first frame.</summary>
public sealed class DepthTexture : Holdout.Engine.Core.Component
{
    public bool RendersDepth { get; private set; }

    protected override void OnFirstFrame() => RendersDepth = GetComponent<Camera>() is not null;
}

/// <summary>Passes its camera's frames through a full-screen material (by name; none copies the frame unchanged).</summary>
public sealed class Blitz : Holdout.Engine.Core.Component
{
    public string? Material { get; set; }

    public bool RendersDepthNormals { get; private set; }

    protected override void OnEnable() => RendersDepthNormals = true;

    protected override void OnDisable() => RendersDepthNormals = false;
}
