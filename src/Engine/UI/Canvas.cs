using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

/// <summary>Root of a user-interface tree. Placeholder until the UI toolkit lands.</summary>
public class Canvas : Component
{
    public Camera? WorldCamera { get; set; }
}
