using System.Numerics;
using Holdout.Engine.Core;

/// <summary>Holds the damage-number blueprint. Nothing in the game shows numbers yet; <see cref="ShowText"/> is there for whoever does.</summary>
public partial class DamageTextCreator : InjectedComponent
{
    internal Blueprint<DamageText>? _damageText;

    public DamageText? ShowText(Vector3 position, string text)
    {
        if (_damageText is null)
        {
            return null;
        }

        var created = _damageText.Create(Scene, position);
        created.ChangeText(text);
        return created;
    }
}
