/// <summary>Authored numbers of one buff; which fields count depends on the buff (see <see cref="BuffsConfig"/>).</summary>
public record struct BuffProperty(BuffTypes type, bool isEnemyDebuff, int force, int damage, float duration, bool nullConfig);

/// <summary>
/// The numbers of every buff: the push of <see cref="BuffTypes.Impulse"/>, the strike damage of
/// <see cref="BuffTypes.Lighting"/> (both in <c>force</c>), and the damage per tick and lasting time of the four
/// damage-over-time debuffs (<c>damage</c>, <c>duration</c>).
/// </summary>
public sealed class BuffsConfig
{
    public List<BuffProperty> buffProperties = [];

    /// <summary>The first entry of the type; a type with no entry acts with all-zero numbers.</summary>
    public BuffProperty ReturnPropertyByType(BuffTypes type)
    {
        for (var i = 0; i < buffProperties.Count; i++)
        {
            if (buffProperties[i].type == type)
            {
                return buffProperties[i];
            }
        }

        return new BuffProperty { type = type };
    }

    /// <summary>Whether the type is one of the damage-over-time debuffs.</summary>
    public static bool IsEnemyDebuff(BuffTypes type) => type is BuffTypes.Fire or BuffTypes.Freeze or BuffTypes.Poison or BuffTypes.Bleed;
}
