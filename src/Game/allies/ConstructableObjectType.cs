public enum ConstructableObjectType
{
    Fence = 0,
    Tower = 1,
}

/// <summary>One visual build stage of a construction, shown from a health fraction on.</summary>
public record struct StagePart(Holdout.Engine.Core.SceneObject? _stageObject, float _healthProcent);
