using System.Collections;
using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

/// <summary>
/// The landing pad. Hidden until the boss falls; on <see cref="CallHeli"/> its panel drops into place, the
/// marking blinks, and the rescue helicopter is called at once: the pad looks like a spend point but takes nothing.
/// </summary>
public partial class Helipad : InjectedComponent
{
    public const float PanelLift = 10f;
    public const float PanelSeconds = 0.5f;

    private static readonly WaitSeconds BlinkDelay = new(1f);
    private static readonly WaitSeconds BlinkStep = new(0.5f);

    [In]
    private WaitSystem? _waitSystem;

    internal Collider? _collider;

    internal Helicopter? _helicopter;

    internal int _initialPrice = 1;

    internal UiImage? _fillImage;

    /// <summary>The pad's H marking.</summary>
    internal IColorTarget? _hImage;

    internal Color _fillColor = new(1f, 0.77f, 0.24f);

    /// <summary>The pad's floating panel.</summary>
    internal UiGroup? _canvasHolder;

    internal ParticleEmitter? _onCreateParticle;

    internal UiText? _resourceView;

    internal List<IColorTarget> _arrows = [];

    internal bool _filled;

    /// <summary>First number of the panel text; nothing is paid into the pad, so it stays 0.</summary>
    internal int _currentResourcesSpentCount;

    private Vector3 _initialLocalPos;
    private Routine? _highlightHelipad_Routine;
    private bool _enabled;

    public bool IsShown => _enabled;

    public override void OnSyncStart()
    {
        if (_canvasHolder is not null)
        {
            _initialLocalPos = _canvasHolder.Transform.LocalPosition;
            _canvasHolder.Alpha = 0f;
            _canvasHolder.Transform.LocalPosition = _initialLocalPos + new Vector3(0f, PanelLift, 0f);
        }

        if (_collider is not null)
        {
            _collider.Enabled = false;
        }

        _signalBus.Sub<CallHeli>(OnCallHeli);
    }

    /// <summary>Shows the pad; once its panel has arrived, the helicopter is called.</summary>
    public void EnableHelipad()
    {
        if (_enabled)
        {
            return;
        }

        _enabled = true;
        UpdateView();
        _highlightHelipad_Routine = StartRoutine(HighlightHelipad());
        if (_canvasHolder is null)
        {
            OnPanelArrived();
            return;
        }

        Tween.Fade(_canvasHolder, 1f, PanelSeconds).WithEasing(Easing.Linear);
        Tween.MoveLocal(_canvasHolder.Transform, _initialLocalPos, PanelSeconds).WithEasing(Easing.Linear).WhenDone(OnPanelArrived);
    }

    public void UpdateView()
    {
        var price = Math.Max(1, _initialPrice);
        if (_fillImage is not null)
        {
            Tween.Fill(_fillImage, (float)_currentResourcesSpentCount / price, 0.1f).WithEasing(Easing.Linear);
        }

        if (_resourceView is not null)
        {
            _resourceView.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _currentResourcesSpentCount, _initialPrice);
        }
    }

    /// <summary>Calls the helicopter: no payment is asked.</summary>
    public void ActionByType()
    {
        HapticHandler.SuccessHaptic();
        if (_helicopter is { IsDestroyed: false } heli)
        {
            heli.SceneObject.SetActive(true);
            heli.StartMovement();
        }

        if (_highlightHelipad_Routine is { IsRunning: true })
        {
            StopRoutine(_highlightHelipad_Routine);
        }

        _highlightHelipad_Routine = null;
        if (_hImage is not null)
        {
            Tween.Tint(_hImage, Color.White, 1f);
        }
    }

    protected override void OnUpdate()
    {
        // Desktop shortcut for trying the evacuation out.
        if (LaunchOptions.DevMode && Scene.Loop.Input.WasKeyPressed(Holdout.Engine.Input.Key.F))
        {
            EnableHelipad();
        }
    }

    private void OnCallHeli(CallHeli signal) => EnableHelipad();

    private void OnPanelArrived()
    {
        if (_collider is not null)
        {
            _collider.Enabled = true;
        }

        _onCreateParticle?.Play();
        HapticHandler.SmallHaptic();
        ActionByType();
    }

    private IEnumerator HighlightHelipad()
    {
        yield return BlinkDelay;
        var dim = new Color(1f, 1f, 1f, 0.6f);
        var on = true;
        while (true)
        {
            for (var i = 0; i < _arrows.Count; i++)
            {
                Tween.Tint(_arrows[i], on ? dim : Color.White, 0.5f);
            }

            if (_hImage is not null)
            {
                Tween.Tint(_hImage, on ? _fillColor : Color.White, 0.5f);
            }

            on = !on;
            yield return BlinkStep;
        }
    }
}
