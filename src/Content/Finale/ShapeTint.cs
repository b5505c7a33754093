using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;

namespace Holdout.Content.Finale;

/// <summary>Lets tweens tint a shape: the colour of the shape renderer on the same object.</summary>
public sealed class ShapeTint : Component, IColorTarget
{
    private ShapeRenderer? _shape;

    public Color Color
    {
        get => Shape?.Color ?? Color.White;
        set
        {
            if (Shape is { } shape)
            {
                shape.Color = value;
            }
        }
    }

    private ShapeRenderer? Shape => _shape ??= GetComponent<ShapeRenderer>();
}
