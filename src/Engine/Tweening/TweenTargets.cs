using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Tweening;

// Implemented by widgets and renderers (all components), so tweens can drive them without knowing them.

/// <summary>Something with an opacity: a panel group, an image, a text.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Something with a tint: an image, a text, a sprite, a shape.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>An image drawn filled up to a fraction (radial or linear fill), 0 to 1.</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}

/// <summary>A rectangle placed relative to its anchors on a canvas.</summary>
public interface IAnchoredPositionTarget
{
    Vector2 AnchoredPosition { get; set; }
}
