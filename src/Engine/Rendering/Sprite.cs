namespace Holdout.Engine.Rendering;

/// <summary>A picture: a named procedural icon the host knows how to draw (no image files needed).</summary>
public sealed record Sprite(string Name);
