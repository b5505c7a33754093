/*
 * Looks up demo scenes by name and passes the regular build list on to GameScenes. The two are
 * kept apart: Names, TryGet and Describe read the private table, while AddBuildList hands the
 * scene manager and the content to GameScenes. TryGet only returns the build method, and the
 * caller runs it on a scene of its own.
 */
using Holdout.Engine.Core;

namespace Holdout.Content;

/// <summary>The build list, and named scenes the desktop program can open with --scene NAME besides it.</summary>
public static class SceneCatalog
{
    /// <summary>
    /// Each row holds a reference to a build method, so nothing is built when the table is created.
    /// Row order is the order in which Names and Describe list the scenes. Names should differ by
    /// more than letter case, since TryGet ignores case and stops at the first match.
    /// Scenes.SandboxScene here is the class in the Scenes namespace, not the SandboxScene directly
    /// in Holdout.Content.
    /// </summary>
    private static readonly (string Name, string Description, Action<Scene> Build)[] Named =
    [
        ("demo", "engine pipeline demo: lit ground, shapes, a moving routine, text", Scenes.DemoScene.Build),
        ("sandbox", "physics, navigation, tweens and an animated figure together", Scenes.SandboxScene.Build),
        ("ui", "gallery of every user-interface widget", Scenes.UiGalleryScene.Build),
        ("stress", "drawing load: 200 eight-part figures, 300 projectiles with trails, 300 particles", Scenes.DemoScene.BuildStress),
        ("zombies", "every zombie kind and tier in rows, cycling run, attack and both deaths", Scenes.ZombieGalleryScene.Build),
        ("pickups", "coins, gems and first-aid boxes; a hero collecting them with a growing backpack; the counters", Pickups.PickupsScene.Build),
        ("fight-load", "the first level under its heaviest fight: 200 zombies, 300 projectiles in flight, 100 coins on the ground", Scenes.FightLoadScene.Build),
        ("constructions", "fence, gate and tower at each damage stage, and the builder's poses", Scenes.ConstructionsGalleryScene.Build),
        ("spendpoints", "the four kinds of spend point; a hero pays a one-time point (a watchtower rises) and a power-up point (cards)", Scenes.SpendPointsScene.Build),
        ("skins", "the hero's five skins in their outfits, facing the camera and turned away running", Scenes.SkinsGalleryScene.Build),
        ("units", "soldiers shooting a stream of zombies with every buff in force: burning, frozen, poisoned, bleeding, chain lightning", Units.UnitsScene.Build),
        ("level1-preview", "the first level's surroundings with the stand-in hero and zombies acting", Scenes.LevelPreviewScene.Build),
        ("boss", "the first level with its boss out at once: walking, danger circles, strikes, stones, summons", Finale.FinaleScenes.BuildBoss),
        ("variants", "the first level with snipers, throwers and climbers coming at the hero: globs, dolls in flight, climbs out of the ground and up beside the house", Scenes.VariantsShowcase.Build),
        ("boss2", "the first level with the second boss out at once: red arrow and earthquake, marked spots and pieces of ground, strikes", Finale.FinaleScenes.BuildSecondBoss),
        ("boss3", "the first level with the third boss out at once: the marked line, the wait, the charge through the hero", Finale.FinaleScenes.BuildThirdBoss),
        ("allies", "the first level with its help at work: a doctor healing, two bombers, a soldier, the gunship, the three bonus crates and the side offers", Scenes.AlliesScene.BuildAllies),
        ("offers", "the offer panels in turn: side offers, the reward chest, the rewards received, the free upgrade", Scenes.AlliesScene.BuildOffers),
        ("helicopter", "the first level with the rescue helicopter called at once: approach, landing, boarding, take-off", Finale.FinaleScenes.BuildHelicopter),
        ("hud", "the first level's heads-up display: countdown running, the house marker pointing from the edge", Scenes.HudShowcase.Build),
    ];

    public static IEnumerable<string> Names => Named.Select(n => n.Name);

    /// <summary>
    /// Adds the game's build list (0 boot, 1 main menu, 2.. levels) from the shipped content, in order.
    /// Throws <see cref="Loading.ContentException"/> naming every problem when the content is broken.
    /// </summary>
    public static void AddBuildList(SceneManager scenes) => AddBuildList(scenes, GameContent.Shipped);

    /// <summary>
    /// Takes the content from the caller; the overload above supplies GameContent.Shipped.
    /// </summary>
    public static void AddBuildList(SceneManager scenes, GameContent content) => Scenes.GameScenes.AddBuildList(scenes, content);

    /// <summary>
    /// Finds a scene by name, ignoring case, so "Boss2" finds "boss2". Only whole names match:
    /// "level1" does not find "level1-preview". A null name matches no row and gives false.
    /// </summary>
    public static bool TryGet(string name, out Action<Scene> build)
    {
        foreach (var n in Named)
        {
            if (string.Equals(n.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                build = n.Build;
                return true;
            }
        }

        // An unknown name yields a method that does nothing rather than null, so build can be
        // invoked either way. The return value is the one sign that the name was not found.
        build = static _ => { };
        return false;
    }

    /// <summary>
    /// One indented line per scene, with the name padded to 10 characters: "demo" gets six spaces
    /// after it. Padding does not cut longer names, so "level1-preview", at 14 characters, pushes
    /// its description four columns to the right.
    /// </summary>
    public static string Describe() => string.Join(Environment.NewLine, Named.Select(n => $"  {n.Name,-10} {n.Description}"));
}
