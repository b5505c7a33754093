using Holdout.Engine.Core;

/// <summary>
/// The scene-order service on the system object. Only its place as an injectable exists yet; its
/// preference-backed progress and scene loading come with the boot and scene progression work.
/// </summary>
public class SceneProgression : Component
{
}
