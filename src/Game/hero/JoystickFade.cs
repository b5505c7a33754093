using Holdout.Engine.Core;
using Holdout.Engine.UI;

/// <summary>
/// Fades the drawn joystick out while the keyboard or a gamepad steers, so it hides nothing of the field, and
/// brings it back at the next touch or drag. Faded, it still takes a finger.
/// </summary>
public sealed class JoystickFade : Component
{
    public const float FadeOutSeconds = 0.3f;
    public const float FadeInSeconds = 0.12f;

    internal UiJoystick? _joystick;
    internal UiGroup? _group;

    private bool _hidden;

    /// <summary>True once keys or a stick steered, until the next touch or drag.</summary>
    public bool IsHidden => _hidden;

    public float Alpha => _group?.Alpha ?? 1f;

    protected override void OnUpdate()
    {
        if (_joystick is null || _group is null)
        {
            return;
        }

        var pointer = Scene.Loop.Input.Pointer;
        if (pointer.WentDown || _joystick.IsHeldByPointer || (pointer.IsDown && pointer.Delta != System.Numerics.Vector2.Zero))
        {
            _hidden = false;
        }
        else if (_joystick.IsSteeredByKeys)
        {
            _hidden = true;
        }

        var target = _hidden ? 0f : 1f;
        var alpha = _group.Alpha;
        if (alpha == target)
        {
            return;
        }

        var step = Time.DeltaTime / (_hidden ? FadeOutSeconds : FadeInSeconds);
        _group.Alpha = alpha < target ? MathF.Min(target, alpha + step) : MathF.Max(target, alpha - step);
    }
}
