/*
 * Fills a scene with level 0's surroundings, a posed hero and a set of zombies that act without
 * the game's services. Build takes the layout from the content, then hands the types and spots to
 * Walker or Zombie. Walker calls Zombie for the tagged, turned figure and adds a PreviewActor that
 * moves it, while the lying and climbing ones get their PreviewActor directly in Build.
 */
using System.Numerics;
using Holdout.Content.Levels;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Scenes;

/// <summary>The first level's surroundings with the stand-in hero and a few zombies acting, for looking at the level.</summary>
public static class LevelPreviewScene
{
    public static void Build(Scene scene) => Build(scene, GameContent.Shipped);

    public static void Build(Scene scene, GameContent content)
    {
        // The surroundings come first because the house position used for the targets below is
        // read from the handles they return.
        var level = content.Levels[0];
        var handles = LevelEnvironment.Build(scene, level);

        var hero = scene.CreateObject("Hero", level.HeroSpawn);
        hero.Tag = "Player";
        HeroFigure.Build(hero);

        var house = handles.House.Transform.Position;
        // The front wall is half the house's depth toward negative Z from its centre: a house 6
        // deep at z = 0 has its front at z = -3. Yaw of the house is not taken into account.
        var front = house + new Vector3(0f, 0f, -(level.House.Size.Z * 0.5f));
        Walker(scene, content, EnemyType.SlowZombie, new Vector3(-2.2f, 0f, -4.6f), front + new Vector3(-1.6f, 0f, 0f), 1f);
        Walker(scene, content, EnemyType.TYPE2SlowZombie, new Vector3(-7f, 0f, -9f), level.HeroSpawn, 0f);
        Walker(scene, content, EnemyType.FastZombie, new Vector3(7.5f, 0f, -10f), level.HeroSpawn, 0.4f);
        Walker(scene, content, EnemyType.FatZombie, new Vector3(5.2f, 0f, -0.5f), front + new Vector3(2f, 0f, 0f), 0.2f);
        Walker(scene, content, EnemyType.TYPE3CreepZombie, new Vector3(-5f, 0f, -1.5f), level.HeroSpawn, 0.7f);
        Walker(scene, content, EnemyType.TYPE4CollosalZombie, new Vector3(-4.5f, 0f, 6.5f), house + new Vector3(-4.2f, 0f, 2f), 0.5f);
        // Stops at a reach of 6 instead of Walker's default 1.3, so it acts from a distance.
        Walker(scene, content, EnemyType.ThrowerZombie, new Vector3(3.5f, 0f, -13f), level.HeroSpawn, 0.1f, reach: 6f);

        // The still figures have no target to face, so their yaw is given in degrees by hand.
        var dead = Zombie(scene, content, EnemyType.TYPE2FastZombie, new Vector3(1.8f, 0f, -9.2f), 140f);
        dead.AddComponent(new PreviewActor { Mode = PreviewActor.Act.LieDead, Death = ZombieAnimator.Death1 });
        var fallen = Zombie(scene, content, EnemyType.RagdollZombie, new Vector3(-2.8f, 0f, -10.5f), 30f);
        fallen.AddComponent(new PreviewActor { Mode = PreviewActor.Act.LieDead, Death = ZombieAnimator.Death2 });
        var climber = Zombie(scene, content, EnemyType.TYPE3ClimbZombie, new Vector3(4.2f, 0f, -6.4f), 220f);
        climber.AddComponent(new PreviewActor { Mode = PreviewActor.Act.Climb });

        var title = scene.CreateObject("Title").AddComponent<ScreenText>();
        // The name comes from stage 0 and the layout from level 0; change both indices together to
        // preview another level.
        title.Text = content.Stages[0].Name;
        title.Position = new Vector2(540f, 60f);
        title.Size = 60f;
        title.Alignment = TextAlignment.Center;
        title.Bold = true;
    }

    private static void Walker(Scene scene, GameContent content, EnemyType type, Vector3 from, Vector3 target, float head, float reach = 1.3f)
    {
        var kind = content.Zombies[type];
        // The starting yaw is taken from the vector to the target, so the zombie already faces its
        // way in the first frame.
        var zombie = Zombie(scene, content, type, from, MathUtil.YawOf(target - from));
        zombie.AddComponent(new PreviewActor
        {
            Mode = PreviewActor.Act.WalkAndStrike,
            Target = target,
            Speed = kind.Speed,
            Reach = reach,
            AttackDelay = kind.AttackDelay,
            Head = head,
        });
    }

    /// <summary>
    /// Builds the figure without any behaviour; the caller must add a PreviewActor to make it act.
    /// Yaw is in degrees.
    /// </summary>
    private static SceneObject Zombie(Scene scene, GameContent content, EnemyType type, Vector3 at, float yaw)
    {
        var zombie = scene.CreateObject(type.ToString(), at);
        zombie.Tag = "Enemy";
        zombie.Transform.Rotation = MathUtil.FromYawDegrees(yaw);
        ZombieFigure.BuildAnimated(zombie, content.Zombies[type]);
        return zombie;
    }
}
