using Holdout.Engine.Rendering;

/// <summary>One line of the panel of received rewards; <paramref name="Collect"/> runs when the player continues.</summary>
public record struct RVRevenue(Sprite? Sprite, string Text, Action? Collect);
