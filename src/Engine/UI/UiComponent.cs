using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>
/// Base of the toolkit's components. Each lives on an object that carries a <see cref="UiRect"/> (added on demand)
/// and registers itself in that rect's slots, so the layout pass reaches it without searching components.
/// </summary>
public abstract class UiComponent : Component
{
    private UiRect? _rect;

    private protected UiComponent()
    {
    }

    /// <summary>The layout rect of this object; created if the object has none.</summary>
    public UiRect Rect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
            {
                _rect = SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
                _rect.Attach(this);
            }

            return _rect;
        }
    }

    /// <summary>The scene's UI system (created on first use).</summary>
    protected UiSystem Ui => Scene.GetSystem<UiSystem>();

    protected internal override void OnCreate() => _ = Rect;

    protected internal override void OnEnable() => MarkChanged();

    protected internal override void OnDisable() => MarkChanged();

    protected internal override void OnDestroyed() => _rect?.Detach(this);

    /// <summary>Runs this frame's pointer dispatch if nothing has yet, so state read in any update is this frame's.</summary>
    protected void Sync()
    {
        if (SceneObjectOrNull is not null && IsActiveAndEnabled)
        {
            Ui.EnsureFrame();
        }
    }

    /// <summary>Tells the scene's UI system that the next query or draw needs a fresh layout pass.</summary>
    protected void MarkChanged() => UiSystem.MarkDirty(this);
}
