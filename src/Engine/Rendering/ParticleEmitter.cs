using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>An authored particle emitter. Placeholder until the rendering layer lands.</summary>
public class ParticleEmitter : Component
{
}
