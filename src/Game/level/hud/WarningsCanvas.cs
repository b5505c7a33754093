/*
 * Drives two screen markers from signals, each placed over its target or at the screen border by
 * TargetIndicator. The house marker is created at sync start and kept transparent until a
 * WarningAboutHouseDanger shows it; the helipad marker exists only from CallHeli on, so a
 * ShowHelicopterIcon that comes earlier does nothing. Signals decide visibility and the house's
 * health ring, while OnUpdate keeps the positions current between them.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

/// <summary>The level's overlay of markers: the house while it is under attack off screen, the helipad once the evacuation is called.</summary>
public sealed partial class WarningsCanvas : InjectedComponent
{
    [In]
    private WaitSystem _waitSystem = null!;

    [Get]
    private Canvas? _canvas;

    [Find]
    private House? _house;

    [Find]
    private Helipad? _helipad;

    [Find]
    private Camera? _camera;

    internal Blueprint<TargetIndicator>? _targetIndicatorBlueprint;
    internal Blueprint<TargetIndicator>? _helipadIndicatorBlueprint;

    private TargetIndicator? _targetIndicator;
    private TargetIndicator? _helipadIndicator;
    private bool _indicatorIsOn;

    // Where each indicator's last fade was headed (null: none yet).
    private bool? _targetFadedIn;
    private bool? _helipadFadedIn;

    public TargetIndicator? HouseIndicator => _targetIndicator;

    public TargetIndicator? HelipadIndicator => _helipadIndicator;

    public bool IndicatorIsOn => _indicatorIsOn;

    public override void OnSyncStart()
    {
        if (_house is not null && _targetIndicatorBlueprint is not null)
        {
            _targetIndicator = _targetIndicatorBlueprint.Create(Scene, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, SceneObject);
            _targetIndicator.Initialise(_house.SceneObject, _camera, _canvas);
            if (_targetIndicator.Group is { } group)
            {
                group.Alpha = 0f;
                // Matches the alpha just set, so a first warning with show false starts no fade
                // and one with show true fades in.
                _targetFadedIn = false;
            }

            _signalBus.Sub<WarningAboutHouseDanger>(OnWarningAboutHouseDanger);
        }

        _signalBus.Sub<CallHeli>(OnCallHeli);
        _signalBus.Sub<ShowHelicopterIcon>(OnShowHelicopterIcon);
    }

    private void OnWarningAboutHouseDanger(WarningAboutHouseDanger signal)
    {
        if (_targetIndicator is null)
        {
            return;
        }

        // The house's check repeats the same news every few tenths of a second: only a change starts a fade.
        if (_targetIndicator.Group is { } group && _targetFadedIn != signal.show)
        {
            _targetFadedIn = signal.show;
            Tween.Fade(group, signal.show ? 1f : 0f, 0.1f);
        }

        // Set on every warning, outside the fade check, because it also decides whether OnUpdate
        // keeps moving the house marker.
        _indicatorIsOn = signal.show;
        _targetIndicator.UpdateIndicator(signal.healthProcent);
    }

    private void OnCallHeli(CallHeli signal)
    {
        if (_helipadIndicatorBlueprint is null || _helipad is null)
        {
            return;
        }

        // Null differs from both true and false, so the first ShowHelicopterIcon for the new
        // marker starts a fade whichever way it points.
        _helipadFadedIn = null;
        _helipadIndicator = _helipadIndicatorBlueprint.Create(Scene, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, SceneObject);
        _helipadIndicator.Initialise(_helipad.SceneObject, _camera, _canvas);
    }

    private void OnShowHelicopterIcon(ShowHelicopterIcon signal)
    {
        if (_helipadIndicator?.Group is { } group && _helipadFadedIn != signal.show)
        {
            _helipadFadedIn = signal.show;
            Tween.Fade(group, signal.show ? 1f : 0f, 0.1f);
        }
    }

    protected override void OnUpdate()
    {
        if (_indicatorIsOn)
        {
            // -1 moves the marker but leaves the health ring alone: a ring at 0.4 stays there
            // until a warning brings another value.
            _targetIndicator?.UpdateIndicator(-1f);
        }

        // Runs whether or not the icon is faded in, so the marker is already in place when it
        // appears.
        _helipadIndicator?.UpdateIndicator(-1f);
    }
}
