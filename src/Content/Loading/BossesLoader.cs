/*
 * Turns the root node of the bosses file into a map from boss kind to layout, taking the first
 * boss from BossLayout.Default and the others through FinaleLoader.ReadBoss. Problems go to the
 * nodes' report and reading goes on, so a boss whose section is missing has no entry in the
 * result.
 */
using Holdout.Content.Data;

namespace Holdout.Content.Loading;

/// <summary>Reads <c>bosses.yaml</c>: the second and third bosses, in the fields of a level's boss.</summary>
public static class BossesLoader
{
    public const string FileName = "bosses.yaml";

    public static IReadOnlyDictionary<BossKind, BossLayout> Read(ContentNode root)
    {
        var bosses = new Dictionary<BossKind, BossLayout>
        {
            [BossKind.First] = BossLayout.Default,
        };
        if (!root.ExpectMap())
        {
            return bosses;
        }

        root.AllowOnly("second", "third");
        foreach (var (key, kind) in new[] { ("second", BossKind.Second), ("third", BossKind.Third) })
        {
            var node = root.Required(key);
            if (!node.Exists)
            {
                continue;
            }

            if (node.Has("position"))
            {
                node["position"].Error("a boss here has no position of its own: it stands where the level's boss stands");
            }

            var boss = FinaleLoader.ReadBoss(node, kind);
            if (boss.Kind != kind)
            {
                node["kind"].Error($"this is the {key} boss; leave its kind out");
                // The key decides the kind: the stored layout must agree with the dictionary key
                // it is found under.
                boss = boss with { Kind = kind };
            }

            bosses[kind] = boss;
        }

        return bosses;
    }
}
