using Holdout.Engine.Core;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

/// <summary>One card slot of the upgrade choice: grows under the finger and is chosen when the finger is lifted over it.</summary>
public partial class Choice : InjectedComponent, IUiPressReceiver, IUiHoverReceiver
{
    public const float PressedScale = 1.2f;

    /// <summary>Scale while the mouse rests over a card that can be chosen.</summary>
    public const float HoverScale = 1.06f;

    internal UiImage? _image;

    internal UiImage? _icon;

    internal UiText? _text;

    /// <summary>The card's effect with its figure ("Move speed +20").</summary>
    internal UiText? _effect;

    private ChoiceConfig? _choiceConfig;

    private bool _canClick;

    private readonly Action _afterChosen;
    private Tween _scale;

    public Choice() => _afterChosen = AfterChosen;

    /// <summary>The card shown on this slot, if any.</summary>
    public ChoiceConfig? ChoiceConfig => _choiceConfig;

    public bool CanClick => _canClick;

    public override void OnSyncStart() => _signalBus.Sub<DisableChoiceButtons>(this, OnDisableChoiceButtons);

    public void SetupChoice(bool clickable, ChoiceConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (_image is not null)
        {
            _image.RaycastTarget = true;
        }

        _canClick = clickable;
        if (_icon is not null)
        {
            _icon.Sprite = config.upgradeSprite;
        }

        if (_text is not null)
        {
            _text.Text = config.upgradeText;
        }

        if (_effect is not null)
        {
            _effect.Text = config.upgradeEffect;
        }

        _choiceConfig = config;
        _scale.Stop();
        Transform.LocalScale = System.Numerics.Vector3.One;
    }

    public void ChangeClick(bool value) => _canClick = value;

    void IUiPressReceiver.OnPress(UiPointerEvent e)
    {
        if (_canClick)
        {
            ScaleTo(PressedScale, 0.15f);
        }
    }

    void IUiPressReceiver.OnRelease(UiPointerEvent e)
    {
        if (!_canClick || _choiceConfig is not { } config)
        {
            return;
        }

        if (IsOver(e.Target))
        {
            Choose(config);
        }
        else
        {
            ScaleTo(1f, 0.15f);
        }
    }

    void IUiHoverReceiver.OnHover(bool over)
    {
        if (_canClick)
        {
            ScaleTo(over ? HoverScale : 1f, 0.1f);
        }
    }

    /// <summary>Chooses this card as a tap would (the number keys of the desktop); false when it cannot be chosen now.</summary>
    public bool Pick()
    {
        if (!_canClick || _choiceConfig is not { } config)
        {
            return false;
        }

        Choose(config);
        return true;
    }

    private void Choose(ChoiceConfig config)
    {
        _signalBus.Fire(new DisableChoiceButtons());
        _signalBus.Fire(new HandleUpgrades(config, false));
        ScaleTo(1f, 0.3f).WhenDone(_afterChosen);
        HapticHandler.SuccessHaptic();
    }

    private bool IsOver(UiElement? target)
    {
        for (var o = target?.SceneObject; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, SceneObject))
            {
                return true;
            }
        }

        return false;
    }

    private Tween ScaleTo(float scale, float seconds)
    {
        _scale.Stop();
        _scale = Tween.Scale(Transform, scale, seconds);
        return _scale;
    }

    private void AfterChosen()
    {
        _signalBus.Fire(new Pause(false));
        _signalBus.Fire(new TriggerFreeUpgradeView(true));
    }

    private void OnDisableChoiceButtons(DisableChoiceButtons signal) => _canClick = false;
}
