using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

/// <summary>Camera placement of a level: follow offset, pitch in degrees and vertical field of view.</summary>
public record struct CameraData(Vector3 Offset, float XRotation, int FOV);

/// <summary>The blueprint of one friendly unit kind.</summary>
public record struct AIBlueprintByType(AIType type, Blueprint? blueprint);

/// <summary>One stage of a level scene.</summary>
public sealed class StageInfo
{
    public SpawnersHandler? SpawnersHandler;

    /// <summary>Classic wave stage when true, quest stage when false.</summary>
    public bool WaveBasedLevel;

    public Wave? Wave;

    public QuestStageInfo? QuestStageInfo;

    /// <summary>Run when a quest stage ends.</summary>
    public List<Action> ActionOnFinishState = [];

    /// <summary>The point zombies converge on; climbing zombies appear around it.</summary>
    public Transform? TargetPos;
}

/// <summary>Display data of one stage of the game.</summary>
public sealed class StageDataConfig
{
    public string StageName = string.Empty;

    public string StageDescription = string.Empty;

    public Sprite? StageImage;
}
