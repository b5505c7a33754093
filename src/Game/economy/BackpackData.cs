using Holdout.Engine.Core;

/// <summary>One backpack model on the hero and the stock from which it is shown.</summary>
public record struct BackpackData(SceneObject? _backpack, int _minResourceCount);
