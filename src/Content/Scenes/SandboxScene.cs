/*
 * Builds a showcase scene and holds the small components that keep it moving. `Build` sets light,
 * camera and ground, then adds four independent parts: the crowd's arena, the drop zone, the
 * tweens and the animated figure. After that the nested components do the work frame by frame,
 * using what the builders assigned to their properties. In the arena, walls must exist before the
 * grid is baked, gates then switch their obstacles on and off, and walkers keep asking for paths
 * to flags that move. The random choices draw on the scene loop's shared generator, so adding or
 * reordering a draw changes those after it.
 */
using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Platform;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

namespace Holdout.Content.Scenes;

/// <summary>
/// The engine's moving parts together in one portrait view, near to far: bodies dropping onto the ground and
/// onto two static platforms (a heavy crate's landing pulses the haptics, which shakes the view); a crowd of
/// path agents walking between goals that circle the arena, around walls and around gates that carve the
/// walkable grid as they rise and fall; tweens (a box along a Catmull-Rom loop, a punch of scale, a colour
/// cycle); and a figure posed from its animation controller's state, with a world-space panel naming the
/// state and its progress. World texts name each part.
/// </summary>
public static partial class SandboxScene
{
    /// <summary>
    /// The label over the arena spells out the number 80 as text, so change it together with this.
    /// </summary>
    public const int AgentCount = 80;
    /// <summary>
    /// With one drop about every 0.35 seconds, a body lasts for 26 further drops, roughly 9
    /// seconds, before it is cleared.
    /// </summary>
    public const int MaxBodies = 26;
    public const float GateSeconds = 3f;

    /// <summary>
    /// The two corners of the 12 x 12 walking area. The sand patch, the baked grid, the walkers'
    /// starting band, the flags' centre and the clamp on destinations are derived from them, but
    /// walls, gates and the radii of the flags' path are fixed numbers that would have to be moved
    /// by hand.
    /// </summary>
    public static readonly Vector3 ArenaMin = new(-6f, 0f, -3f);
    public static readonly Vector3 ArenaMax = new(6f, 0f, 9f);

    private static readonly Color Grass = new(0.40f, 0.58f, 0.34f);
    private static readonly Color Sand = new(0.78f, 0.70f, 0.52f);
    private static readonly Color Concrete = new(0.62f, 0.63f, 0.66f);
    private static readonly Color Brick = new(0.66f, 0.36f, 0.28f);
    private static readonly Color Skin = new(0.94f, 0.78f, 0.62f);

    /// <summary>
    /// One flag is made per entry, and walkers wear their first flag's colour. The dropped bodies
    /// and the tinted sphere also use entries 0 to 3 directly, so there must be at least four.
    /// </summary>
    private static readonly Color[] GoalColors =
    [
        new(0.92f, 0.30f, 0.28f),
        new(0.26f, 0.52f, 0.95f),
        new(0.98f, 0.78f, 0.22f),
        new(0.60f, 0.36f, 0.86f),
    ];

    public static void Build(Scene scene)
    {
        // Fog is set before the camera is made, because the camera copies the fog colour as its
        // clear colour at that moment and does not follow later changes.
        var lighting = LookScenes.Fog(scene, new Color(0.64f, 0.77f, 0.88f), 30f, 60f);
        lighting.AmbientColor = new Color(0.46f, 0.48f, 0.56f);
        lighting.LightDirection = new Vector3(-0.4f, -1f, 0.45f);
        lighting.LightColor = new Color(1f, 0.95f, 0.86f);
        LookScenes.Camera(scene, new Vector3(0f, 24f, -12f), 60f, 50f);

        var ground = LookScenes.Ground(scene, new Vector3(80f, 1f, 80f), Grass);
        // A second shape on the ground object, 0.3 wider than the arena on each side. It lies 0.01
        // above the grass so the two planes do not flicker through each other.
        Shape(ground, ShapeKind.Plane, ArenaMax - ArenaMin + new Vector3(0.6f, 1f, 0.6f), Sand, ((ArenaMin + ArenaMax) * 0.5f) + new Vector3(0f, 0.01f, 0f)).CastShadows = false;

        BuildArena(scene);
        BuildDropZone(scene);
        BuildTweens(scene);
        BuildFigure(scene);
    }

    // ---- the crowd: walls baked into the grid, gates that carve it, goals that move ----

    private static void BuildArena(Scene scene)
    {
        // Walls carry the `NavBlocker` that the bake below picks up, so a wall added after the
        // bake would not be part of the grid.
        Wall(scene, new Vector3(-2.6f, 0.6f, 1.2f), new Vector3(4.2f, 1.2f, 0.6f));
        Wall(scene, new Vector3(3.4f, 0.6f, 4.6f), new Vector3(3.6f, 1.2f, 0.6f));
        Wall(scene, new Vector3(-1.2f, 0.6f, 6.8f), new Vector3(0.6f, 1.2f, 2.8f));

        var navigation = scene.GetSystem<NavigationSystem>();
        // Cells of 0.4 divide the arena into 30 by 30. The baked radius of 0.3 is a little more
        // than the walkers' own 0.28, which leaves them some room along walls.
        navigation.Bake(new NavBakeSettings { Min = ArenaMin, Max = ArenaMax, CellSize = 0.4f, AgentRadius = 0.3f });

        var gates = new List<Gate>();
        // Pairs of x and z, one pair per gate: i = 1 reads entries 2 and 3 and stands at (-3.8,
        // 4.4).
        ReadOnlySpan<float> spots = [1.0f, 1.2f, -3.8f, 4.4f, 1.8f, 7.4f, -4.4f, 7.0f];
        for (var i = 0; i < spots.Length / 2; i++)
        {
            var gate = scene.CreateObject("Gate", new Vector3(spots[i * 2], 0f, spots[(i * 2) + 1]));
            var obstacle = gate.AddComponent<NavObstacle>();
            // Obstacle, pad and block share the 2.0 x 1.6 footprint; keep the three alike, or the
            // carved area will no longer match what is seen.
            obstacle.Size = new Vector3(2.0f, 1.2f, 1.6f);
            obstacle.Center = new Vector3(0f, 0.6f, 0f);
            var pad = Shape(gate, ShapeKind.Plane, new Vector3(2.0f, 1f, 1.6f), new Color(0.55f, 0.50f, 0.42f), new Vector3(0f, 0.02f, 0f));
            pad.CastShadows = false;
            // The block is a child object so it can be scaled without touching the pad or the
            // obstacle. Its origin is at ground level and its shape is raised by half its height,
            // so shrinking y sinks it towards the ground.
            var block = scene.CreateObject("Block", gate);
            Shape(block, ShapeKind.Box, new Vector3(2.0f, 1.2f, 1.6f), new Color(0.85f, 0.42f, 0.20f), new Vector3(0f, 0.6f, 0f));
            var g = gate.AddComponent<Gate>();
            g.Obstacle = obstacle;
            g.Block = block.Transform;
            // Gates 0 and 2 start raised, 1 and 3 lowered, so at each change two go up while two
            // go down.
            g.StartsUp = i % 2 == 0;
            gates.Add(g);
        }

        var goals = new Goal[GoalColors.Length];
        for (var i = 0; i < goals.Length; i++)
        {
            var flag = scene.CreateObject("Goal", Vector3.Zero);
            Shape(flag, ShapeKind.Cylinder, new Vector3(0.12f, 2.2f, 0.12f), new Color(0.9f, 0.9f, 0.9f), new Vector3(0f, 1.1f, 0f));
            Shape(flag, ShapeKind.Box, new Vector3(0.8f, 0.5f, 0.06f), GoalColors[i], new Vector3(0.42f, 1.9f, 0f));
            Shape(flag, ShapeKind.Cylinder, new Vector3(1.1f, 0.05f, 1.1f), GoalColors[i] * 0.8f, new Vector3(0f, 0.03f, 0f)).CastShadows = false;
            goals[i] = flag.AddComponent<Goal>();
            // A quarter turn between flags, which spreads four of them evenly; another number of
            // flags needs another step.
            goals[i].Phase = i * MathF.PI * 0.5f;
        }

        var random = scene.Loop.Random;
        for (var i = 0; i < AgentCount; i++)
        {
            // Walkers start in the strip from z -2.5 to -0.5, in front of the nearest gate, whose
            // footprint begins at z 0.4, so none starts inside a wall or gate.
            var start = new Vector3(random.Range(ArenaMin.X + 0.5f, ArenaMax.X - 0.5f), 0f, random.Range(ArenaMin.Z + 0.5f, ArenaMin.Z + 2.5f));
            var walker = scene.CreateObject("Walker", start);
            // Deals the flags out in turn: 80 walkers on four flags gives 20 to each.
            var goal = i % goals.Length;
            Shape(walker, ShapeKind.Capsule, new Vector3(0.42f, 0.95f, 0.42f), GoalColors[goal], new Vector3(0f, 0.48f, 0f));
            Shape(walker, ShapeKind.Sphere, new Vector3(0.34f), Skin, new Vector3(0f, 1.12f, 0f));
            var agent = walker.AddComponent<NavAgent>();
            agent.Speed = random.Range(1.8f, 3.2f);
            agent.Radius = 0.28f;
            // Less than the 1.2 at which `CrowdMember` counts a walker as arrived, so that mark is
            // passed before the agent comes to a stop.
            agent.StoppingDistance = 0.6f;
            var crowd = walker.AddComponent<CrowdMember>();
            crowd.Goals = goals;
            crowd.GoalIndex = goal;
            // Spreads the path requests over half a second, where a common start would have all
            // walkers ask in the same frame.
            crowd.RetargetDelay = random.Range(0f, 0.5f);

            // Each walker aims at its own spot near the flag, so the crowd gathers round it instead of queueing for one point.
            var angle = random.Range(0f, MathF.Tau);
            // The square root spreads the spots evenly over a disc of radius 2.2; without it they
            // would bunch up near the flag. A random value of 0.25 gives 0.5 x 2.2 = 1.1, so a
            // quarter of the walkers fall within half the radius, which is a quarter of the area.
            crowd.Spot = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * MathF.Sqrt(random.Value) * 2.2f;
        }

        Label(scene, "crowd: 80 path agents, gates carve the grid", new Vector3(-2.2f, 0.2f, -3.9f), 26f);
    }

    /// <summary>
    /// The collider, the blocker and the visible box stand for the same wall: the first for
    /// physics, the second for the grid, the third for the eye. Call it before the bake.
    /// </summary>
    private static void Wall(Scene scene, Vector3 centre, Vector3 size)
    {
        var wall = scene.CreateObject("Wall", centre);
        wall.AddComponent<BoxCollider>().Size = size;
        wall.AddComponent<NavBlocker>();
        Shape(wall, ShapeKind.Box, size, Brick);
    }

    // ---- bodies dropping onto the ground and onto static platforms ----

    private static void BuildDropZone(Scene scene)
    {
        // The centre's height is half the platform's, 0.45 for 0.9, so it rests on the ground.
        // Without a rigid body it stays put, and it needs no blocker because it lies outside the
        // walking area.
        Platform(scene, new Vector3(-2.8f, 0.45f, -6.2f), new Vector3(2.4f, 0.9f, 2.0f));
        Platform(scene, new Vector3(2.2f, 0.7f, -5.4f), new Vector3(1.8f, 1.4f, 1.8f));
        // Of this position the dropper reads only the height; it picks x and z itself.
        var dropper = scene.CreateObject("Dropper", new Vector3(0f, 7f, -6f));
        dropper.AddComponent<Dropper>();
        Label(scene, "bodies drop and rest", new Vector3(0f, 2.6f, -8.6f));
    }

    private static void Platform(Scene scene, Vector3 centre, Vector3 size)
    {
        var platform = scene.CreateObject("Platform", centre);
        platform.AddComponent<BoxCollider>().Size = size;
        Shape(platform, ShapeKind.Box, size, Concrete);
    }

    // ---- tweens: a path, a punch, a colour ----

    private static void BuildTweens(Scene scene)
    {
        var runner = scene.CreateObject("PathRunner", new Vector3(-4.6f, 0.5f, 11.4f));
        Shape(runner, ShapeKind.Box, new Vector3(0.9f), new Color(0.30f, 0.78f, 0.82f));
        var trail = runner.AddComponent<Trail>();
        trail.Lifetime = 0.5f;
        trail.StartWidth = 0.3f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.5f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        // The last point repeats the first, which is also where the runner is created, so the loop
        // closes without a jump. Linear easing below keeps the pace even across that seam.
        Vector3[] loop = [new(-4.6f, 0.5f, 11.4f), new(-2.6f, 1.6f, 13f), new(-0.8f, 0.5f, 11.4f), new(-2.6f, 0.5f, 10.2f), new(-4.6f, 0.5f, 11.4f)];
        Tween.MoveAlong(runner.Transform, loop, 3.2f).WithEasing(Easing.Linear).WithLoops(-1).OrientAlongPath();

        var puncher = scene.CreateObject("Puncher", new Vector3(1.2f, 0.6f, 11.4f));
        Shape(puncher, ShapeKind.Box, new Vector3(1.2f), new Color(0.95f, 0.55f, 0.65f));
        puncher.AddComponent<Puncher>();

        var tinted = scene.CreateObject("Tinted", new Vector3(3.8f, 0.65f, 11.4f));
        Shape(tinted, ShapeKind.Sphere, new Vector3(1.3f), GoalColors[0]);
        var tint = tinted.AddComponent<ShapeTint>();
        // Runs there and back, so the colour returns gradually and does not snap to the first one
        // at each repeat.
        Tween.Tint(tint, GoalColors[1], 1.5f).WithEasing(Easing.SineInOut).WithLoops(-1, LoopMode.PingPong);

        Label(scene, "tweens: path, punch, colour", new Vector3(0f, 2.8f, 13.6f));
    }

    // ---- a figure posed from its animation controller ----

    private static void BuildFigure(Scene scene)
    {
        var figure = scene.CreateObject("Dancer", new Vector3(4.0f, 0f, -2.4f));
        figure.Transform.Rotation = MathUtil.FromYawDegrees(200f);
        var controller = figure.AddComponent<AnimationController>();
        controller.Graph = DancerGraph();
        var pose = figure.AddComponent<FigurePose>();
        // Creates the shapes that the pose moves; until this has been called, the pose component
        // does nothing on update.
        pose.Build(figure);

        // Above and a little behind the figure, so the steep view does not put the panel over it.
        var panel = UiFactory.CreateWorldCanvas(scene, "StatePanel", new Vector2(300f, 90f), new Vector2(2.6f, 0.78f));
        // Set once and not updated. That is enough because the dance moves the shapes' offsets and
        // leaves the figure's own transform where it is.
        panel.Transform.Position = figure.Transform.Position + new Vector3(0f, 2.6f, 0.7f);
        var back = UiFactory.CreateImage(panel.SceneObject, "Back", new Color(0.08f, 0.10f, 0.14f, 0.85f));
        back.Rect.Stretch();
        back.CornerRadius = 18f;
        var label = UiFactory.CreateText(panel.SceneObject, "State", "", 40f, new Vector2(280f, 50f));
        label.Rect.AnchoredPosition = new Vector2(0f, -14f);
        var bar = UiFactory.CreateImage(panel.SceneObject, "Progress", new Color(1f, 0.78f, 0.24f), new Vector2(260f, 12f));
        bar.Rect.AnchoredPosition = new Vector2(0f, 28f);
        bar.CornerRadius = 6f;
        // A horizontal fill makes `FillAmount`, which the pose writes on each update, show as a
        // bar growing across.
        bar.Fill = FillMethod.Horizontal;
        pose.StateLabel = label;
        pose.Progress = bar;

        Label(scene, "animation controller", new Vector3(3.9f, 0.2f, -3.9f), 26f);
    }

    /// <summary>
    /// Builds a ring of idle, walk, wave, jump and back to idle. The transitions depend on exit
    /// times alone, so the figure keeps dancing without code setting a parameter. `FigurePose`
    /// looks the states up by these names, so rename them in both places.
    /// </summary>
    private static AnimatorGraph DancerGraph()
    {
        var graph = new AnimatorGraph("dancer");
        var layer = graph.AddLayer("body");
        var idle = layer.AddState("idle", new MotionClip("idle", 1.2f, Looping: true));
        var walk = layer.AddState("walk", new MotionClip("walk", 0.8f, Looping: true));
        var wave = layer.AddState("wave", new MotionClip("wave", 1.6f));
        var jump = layer.AddState("jump", new MotionClip("jump", 0.9f));
        idle.AddTransition(walk).AtExitTime(2f).Blend(0.2f);
        walk.AddTransition(wave).AtExitTime(4f).Blend(0.2f);
        wave.AddTransition(jump).AtExitTime(1f).Blend(0.1f);
        jump.AddTransition(idle).AtExitTime(1f).Blend(0.2f);
        // Comes after the last state and transition have been added, and before the graph is
        // handed to a controller.
        graph.Freeze();
        return graph;
    }

    // ---- helpers ----

    private static void Label(Scene scene, string text, Vector3 at, float size = 34f)
    {
        var label = scene.CreateObject("Label", at).AddComponent<WorldText>();
        label.Text = text;
        label.Size = size;
    }

    private static ShapeRenderer Shape(SceneObject owner, ShapeKind kind, Vector3 size, Color color, Vector3 offset = default) =>
        LookScenes.Shape(owner, kind, size, color, offset);

    /// <summary>
    /// Rises and sinks every few seconds. Rising carves the grid at once, so the agents plan around it and those
    /// caught on it walk off; the block itself comes up only once no agent stands in its footprint.
    /// </summary>
    public sealed class Gate : Component
    {
        /// <summary>
        /// True from the moment the gate is told to rise until its footprint is clear and the block
        /// starts to move.
        /// </summary>
        private bool _waiting;

        /// <summary>
        /// The obstacle and block are assigned by the arena builder before the first frame. If
        /// either is missing, the steps that use it are skipped.
        /// </summary>
        public NavObstacle? Obstacle { get; set; }

        public Transform? Block { get; set; }

        public bool StartsUp { get; set; }

        /// <summary>
        /// Puts the gate straight into its starting state without a tween, then starts the cycle.
        /// </summary>
        protected override void OnFirstFrame()
        {
            if (Obstacle is not null)
            {
                Obstacle.Enabled = StartsUp;
            }

            if (Block is not null)
            {
                Block.LocalScale = new Vector3(1f, StartsUp ? 1f : Lowered, 1f);
            }

            StartRoutine(Cycle());
        }

        protected override void OnUpdate()
        {
            // Checked frame by frame while a rise is pending, so the block comes up as soon as the
            // last walker has left.
            if (!_waiting || Block is null)
            {
                return;
            }

            if (FootprintClear())
            {
                _waiting = false;
                Tween.Scale(Block, Vector3.One, 0.35f).WithEasing(Easing.CubicOut);
            }
        }

        /// <summary>
        /// A thin slab and not zero: 1.2 x 0.04 leaves about 0.05 of the block's height.
        /// </summary>
        private const float Lowered = 0.04f;

        private IEnumerator Cycle()
        {
            // The wait comes first in the loop, so the starting state is held for a full
            // `GateSeconds` before the first change.
            var wait = new WaitSeconds(GateSeconds);
            var up = StartsUp;
            while (true)
            {
                yield return wait;
                up = !up;
                if (Obstacle is not null)
                {
                    Obstacle.Enabled = up;
                }

                // On the way up this asks `OnUpdate` to raise the block when it can. On the way
                // down it also cancels a rise still waiting for walkers to leave.
                _waiting = up;
                if (!up && Block is not null)
                {
                    Tween.Scale(Block, new Vector3(1f, Lowered, 1f), 0.35f).WithEasing(Easing.QuadraticIn);
                }
            }
        }

        /// <summary>
        /// Tests whether an agent's centre lies in the footprint widened by 0.3, just over the
        /// agents' radius of 0.28. With a 2.0 x 1.6 gate the limits are 1.3 in x and 1.1 in z, so a
        /// walker 1.2 to the side holds the block down while one at 1.35 does not. Height is
        /// ignored, and without an obstacle there is nothing to keep clear.
        /// </summary>
        private bool FootprintClear()
        {
            if (Obstacle is null)
            {
                return true;
            }

            var centre = Transform.Position;
            var half = (Obstacle.Size * 0.5f) + new Vector3(0.3f);
            var agents = Scene.GetSystem<NavigationSystem>().Agents;
            for (var i = 0; i < agents.Count; i++)
            {
                var d = agents[i].Transform.Position - centre;
                if (MathF.Abs(d.X) < half.X && MathF.Abs(d.Z) < half.Z)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>A goal flag that circles the arena.</summary>
    public sealed class Goal : Component
    {
        public float Phase { get; set; }

        protected override void OnUpdate()
        {
            // The place is worked out from game time and not added up per frame, so the flags keep
            // their spacing. At 0.25 radians per second a round takes about 25 seconds.
            var a = Phase + ((float)Time.Time * 0.25f);
            var centre = (ArenaMin + ArenaMax) * 0.5f;
            // An ellipse around (0, 0, 3) reaching 4.2 in x and 4.6 in z, so z runs from -1.6 to
            // 7.6 and the flags stay inside the arena.
            Transform.Position = centre + new Vector3(MathF.Cos(a) * 4.2f, 0f, MathF.Sin(a) * 4.6f);
        }
    }

    /// <summary>Follows its goal and moves on to the next one on arriving.</summary>
    public sealed class CrowdMember : Component
    {
        /// <summary>
        /// The flags move, so a destination soon goes stale; this is how often it is renewed.
        /// </summary>
        private const float RetargetSeconds = 0.5f;

        /// <summary>Seconds spent on one goal before moving on, even if the crowd there keeps the agent from reaching it.</summary>
        private const float PatienceSeconds = 7f;
        private NavAgent? _agent;
        private float _timer;
        /// <summary>
        /// Seconds since the last change of goal, counted in each frame and not only when the
        /// destination is renewed.
        /// </summary>
        private float _onGoal;

        public Goal[] Goals { get; set; } = [];

        public int GoalIndex { get; set; }

        /// <summary>
        /// Serves twice: it delays the first path request, and it lengthens this walker's patience,
        /// so that a crowd stuck at one flag does not give up all at once.
        /// </summary>
        public float RetargetDelay { get; set; }

        /// <summary>Offset from the flag of the spot this walker heads for.</summary>
        public Vector3 Spot { get; set; }

        protected override void OnFirstFrame()
        {
            _agent = GetComponent<NavAgent>();
            _timer = RetargetDelay;
        }

        protected override void OnUpdate()
        {
            // An empty goal list must stop here, since the remainder by its length below would
            // otherwise divide by zero.
            if (_agent is null || Goals.Length == 0)
            {
                return;
            }

            _timer -= Time.DeltaTime;
            _onGoal += Time.DeltaTime;
            if (_timer > 0f)
            {
                return;
            }

            _timer = RetargetSeconds;
            // `HasPath` is tested first so that a walker without a path cannot count as arrived.
            // The second half moves on those who ran out of patience.
            if ((_agent.HasPath && _agent.RemainingDistance < 1.2f) || _onGoal > PatienceSeconds + RetargetDelay)
            {
                // Wraps round at the end of the list: with four flags, 3 is followed by 0.
                GoalIndex = (GoalIndex + 1) % Goals.Length;
                _onGoal = 0f;
            }

            // The flags circle close to the arena's edge; a spot beyond it is pulled back inside the grid.
            var spot = Goals[GoalIndex].Transform.Position + Spot;
            // Matches the 0.3 agent radius of the bake. A flag at x 4.2 with a spot 2.2 further
            // out asks for 6.4 and gets 5.7.
            var inset = new Vector3(0.3f, 0f, 0.3f);
            _agent.SetDestination(Vector3.Clamp(spot, ArenaMin + inset, ArenaMax - inset));
        }
    }

    /// <summary>Drops spheres and boxes over the zone near the camera and clears the oldest; every fifth is a heavy crate.</summary>
    public sealed class Dropper : Component
    {
        private const float Interval = 0.35f;
        /// <summary>
        /// Live bodies with the oldest in front, so taking from the queue removes the one that has
        /// lain longest.
        /// </summary>
        private readonly Queue<SceneObject> _bodies = new();
        private float _timer;
        private int _count;

        protected override void OnUpdate()
        {
            // The timer starts at zero, so the first body drops on the first update. It is later
            // set back to the full interval, which means one body per frame at most, even after a
            // long frame.
            _timer -= Time.DeltaTime;
            if (_timer > 0f)
            {
                return;
            }

            _timer = Interval;
            var random = Scene.Loop.Random;
            // Starts 7 to 8.5 above the ground, over an area that takes in both platforms as well
            // as the floor around them.
            var at = new Vector3(random.Range(-4.6f, 4.6f), Transform.Position.Y + random.Range(0f, 1.5f), random.Range(-7.4f, -4.4f));
            // Counts up before testing, so the fifth, tenth and fifteenth bodies are the crates.
            var heavy = ++_count % 5 == 0;
            var body = Scene.CreateObject(heavy ? "Crate" : "Body", at);
            if (heavy)
            {
                var size = new Vector3(0.9f);
                body.AddComponent<BoxCollider>().Size = size;
                Shape(body, ShapeKind.Box, size, new Color(0.62f, 0.44f, 0.24f));
                body.AddComponent<Thud>();
            }
            else if (random.Range(0, 2) == 0)
            {
                var r = random.Range(0.2f, 0.38f);
                body.AddComponent<SphereCollider>().Radius = r;
                // The collider takes a radius but the shape a full width, hence the doubling; with
                // r = 0.3 the sphere is drawn 0.6 across.
                Shape(body, ShapeKind.Sphere, new Vector3(r * 2f), Color.Lerp(GoalColors[1], GoalColors[2], random.Value));
            }
            else
            {
                var size = new Vector3(random.Range(0.35f, 0.6f), random.Range(0.3f, 0.55f), random.Range(0.35f, 0.6f));
                body.AddComponent<BoxCollider>().Size = size;
                body.Transform.Rotation = MathUtil.FromYawDegrees(random.Range(0f, 90f));
                Shape(body, ShapeKind.Box, size, Color.Lerp(GoalColors[0], GoalColors[3], random.Value));
            }

            var rb = body.AddComponent<RigidBody>();
            // Keeps bodies from tipping or rolling, so a box holds the turn it was given above.
            rb.Freeze = BodyFreeze.Rotation;
            _bodies.Enqueue(body);
            // Checked after adding: the 27th body pushes out the first, and 26 remain.
            if (_bodies.Count > MaxBodies)
            {
                Scene.Destroy(_bodies.Dequeue());
            }
        }
    }

    /// <summary>A heavy landing is felt: one light haptic pulse on the first contact.</summary>
    public sealed class Thud : Component
    {
        /// <summary>
        /// Limits the effect to the first touch, since bodies that later land on the crate raise
        /// contacts too.
        /// </summary>
        private bool _landed;

        protected override void OnContactEnter(Contact contact)
        {
            if (!_landed)
            {
                _landed = true;
                // Without platform services the pulse is skipped and the squash below still plays:
                // wider in x and z, flatter in y.
                PlatformServices.Current?.Haptics.LightImpact();
                Tween.ScalePunch(Transform, new Vector3(0.2f, -0.2f, 0.2f), 0.3f, 6, 0.5f);
            }
        }
    }

    /// <summary>Punches its scale every second and a half.</summary>
    public sealed class Puncher : Component
    {
        protected override void OnFirstFrame() => StartRoutine(Punch());

        private IEnumerator Punch()
        {
            var wait = new WaitSeconds(1.5f);
            while (true)
            {
                // The punch lasts 0.6 seconds and the wait 1.5, so one has ended before the next
                // begins. Keep it shorter than the wait.
                Tween.ScalePunch(Transform, new Vector3(0.45f), 0.6f, 8, 0.6f);
                yield return wait;
            }
        }
    }

    /// <summary>The colour of the object's first shape as a tween target.</summary>
    public sealed class ShapeTint : Component, IColorTarget
    {
        private ShapeRenderer? _shape;

        public Color Color
        {
            get => Shape()?.Color ?? Color.White;
            set
            {
                if (Shape() is { } s)
                {
                    s.Color = value;
                }
            }
        }

        /// <summary>
        /// Looks the shape up on first use and keeps it. While none is found it tries again on the
        /// next call; reads then give white and writes are dropped.
        /// </summary>
        private ShapeRenderer? Shape() => _shape ??= GetComponent<ShapeRenderer>();
    }

    /// <summary>
    /// Poses a figure of boxes and capsules from its controller: the current state picks the motion and the
    /// clip's normalized time drives it, so what the figure does always matches the controller's state.
    /// </summary>
    public sealed class FigurePose : Component
    {
        private const float LegLength = 0.8f;
        private const float ArmLength = 0.7f;
        /// <summary>
        /// Joint heights above the figure's origin. The hip is 0.02 higher than a leg is long, so
        /// straight legs end just above the ground.
        /// </summary>
        private static readonly Vector3 Hip = new(0f, 0.82f, 0f);
        private static readonly Vector3 Shoulder = new(0f, 1.48f, 0f);
        /// <summary>
        /// The ids come from the state names in `DancerGraph`, so the strings must be the same in
        /// both.
        /// </summary>
        private static readonly int Idle = AnimatorGraph.IdOf("idle");
        private static readonly int Walk = AnimatorGraph.IdOf("walk");
        private static readonly int Wave = AnimatorGraph.IdOf("wave");
        private static readonly int Jump = AnimatorGraph.IdOf("jump");

        private AnimationController? _controller;
        private ShapeRenderer? _body;
        private ShapeRenderer? _head;
        private ShapeRenderer? _leftLeg;
        private ShapeRenderer? _rightLeg;
        private ShapeRenderer? _leftArm;
        private ShapeRenderer? _rightArm;
        /// <summary>
        /// The state last written to the label, so that its text is set on a change and not in each
        /// frame.
        /// </summary>
        private int _shownState;

        public UiText? StateLabel { get; set; }

        public UiImage? Progress { get; set; }

        /// <summary>
        /// Creates the parts without placing them; `OnLateUpdate` gives them their offsets. Call it
        /// once per figure.
        /// </summary>
        public void Build(SceneObject figure)
        {
            var shirt = new Color(0.20f, 0.70f, 0.62f);
            var trousers = new Color(0.22f, 0.26f, 0.40f);
            _leftLeg = Shape(figure, ShapeKind.Capsule, new Vector3(0.24f, LegLength, 0.24f), trousers);
            _rightLeg = Shape(figure, ShapeKind.Capsule, new Vector3(0.24f, LegLength, 0.24f), trousers);
            _body = Shape(figure, ShapeKind.Box, new Vector3(0.62f, 0.72f, 0.36f), shirt);
            _leftArm = Shape(figure, ShapeKind.Capsule, new Vector3(0.18f, ArmLength, 0.18f), shirt);
            _rightArm = Shape(figure, ShapeKind.Capsule, new Vector3(0.18f, ArmLength, 0.18f), shirt);
            _head = Shape(figure, ShapeKind.Sphere, new Vector3(0.42f), Skin);
        }

        protected override void OnFirstFrame() => _controller = GetComponent<AnimationController>();

        protected override void OnLateUpdate()
        {
            // The body stands for all six shapes, as `Build` sets them together; that is why the
            // others are used below without a check.
            if (_controller is null || _body is null)
            {
                return;
            }

            var state = _controller.GetCurrentState();
            var t = state.ClipTime;
            // One full swing per pass of the clip, zero at both ends, so a looping clip joins up
            // without a jerk.
            var wave = MathF.Sin(t * MathF.Tau);
            float lift = 0f, legSwing = 0f, armSwing = 0f, armOut = 0.12f, rightRaise = 0f, tuck = 0f;
            if (state.StateId == Walk)
            {
                legSwing = 0.6f * wave;
                armSwing = -0.5f * wave;
                // The absolute value makes the figure bob twice per pass, once for each step.
                lift = 0.05f * MathF.Abs(wave);
            }
            else if (state.StateId == Wave)
            {
                // Holds the arm up at about 2.5 radians and shakes it by 0.35 either way, three
                // times per clip.
                rightRaise = 2.5f + (0.35f * MathF.Sin(t * MathF.Tau * 3f));
                lift = 0.015f * wave;
            }
            else if (state.StateId == Jump)
            {
                if (t < 0.25f)
                {
                    // The first quarter of the clip is the crouch: the figure sinks to -0.16 while
                    // the legs tuck up to 0.5.
                    lift = -0.16f * (t / 0.25f);
                    tuck = 0.5f * (t / 0.25f);
                }
                else
                {
                    var u = (t - 0.25f) / 0.75f;
                    // The first term is an arc that peaks at 1.3 halfway through the flight; the
                    // second takes the crouch back over the flight's first quarter. At u = 0 the
                    // sum is -0.16, where the crouch ended, at u = 0.5 it is 1.3, and at u = 1 it
                    // is 0.
                    lift = (1.3f * 4f * u * (1f - u)) - (0.16f * (1f - MathF.Min(1f, u * 4f)));
                    tuck = 0.5f * (1f - u);
                    armOut = 2.3f * MathF.Sin(u * MathF.PI);
                }
            }
            else
            {
                // Idle, and also the pose for a state matching none of the ids above: slight
                // breathing.
                lift = 0.02f * wave;
                armSwing = 0.06f * wave;
            }

            var up = new Vector3(0f, lift, 0f);
            Limb(_leftLeg!, Hip + up + new Vector3(-0.16f, 0f, 0f), LegLength, legSwing - tuck, 0f);
            Limb(_rightLeg!, Hip + up + new Vector3(0.16f, 0f, 0f), LegLength, -legSwing - tuck, 0f);
            _body.Offset = new Vector3(0f, 1.18f + lift, 0f);
            _head!.Offset = new Vector3(0f, 1.78f + lift, 0f);
            // The left arm takes the outward angle negated because both arms turn about the same
            // axis; the same sign would swing it across the body.
            Limb(_leftArm!, Shoulder + up + new Vector3(-0.42f, 0f, 0f), ArmLength, -armSwing, -armOut);
            // A raise above zero, which only the wave sets, takes the place of the usual outward
            // angle.
            Limb(_rightArm!, Shoulder + up + new Vector3(0.42f, 0f, 0f), ArmLength, armSwing, rightRaise > 0f ? rightRaise : armOut);

            if (state.StateId != _shownState && StateLabel is not null)
            {
                _shownState = state.StateId;
                StateLabel.Text = state.StateId == Idle ? "idle" : state.StateId == Walk ? "walk" : state.StateId == Wave ? "wave" : "jump";
            }

            if (Progress is not null)
            {
                Progress.FillAmount = t;
            }
        }

        /// <summary>Hangs a limb from its joint, swung forward by <paramref name="swing"/> and out to the side by <paramref name="raise"/> (radians).</summary>
        private static void Limb(ShapeRenderer limb, Vector3 joint, float length, float swing, float raise)
        {
            // The right-hand factor applies first, so the limb swings forward and is then turned
            // out to the side. Exchanging the two would tilt the swing.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, raise) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
            limb.Rotation = turn;
            // A shape is placed by its middle, so the offset is the joint plus half the length
            // along the turned limb. A straight leg of 0.8 from a hip at 0.82 has its middle at
            // 0.42.
            limb.Offset = joint + Vector3.Transform(new Vector3(0f, -length * 0.5f, 0f), turn);
        }
    }
}
