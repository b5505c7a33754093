/// <summary>Definition of a quest stage. Only its place exists yet: the quest mode and its fields come later.</summary>
public sealed class QuestStageInfo
{
}
