using System.Security.Cryptography;
using System.Text;
using Holdout.Content;
using Holdout.Desktop.Hosting;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Platform;

namespace Holdout.Desktop.Tests;

/// <summary>
/// Seeded runs of the sandbox and the fight-load level keep the physics outcome they had before the broad phase and
/// the transforms were reworked for crowds: every contact, every trigger enter and exit in order, and every change of
/// a body's resting flag, frame by frame. The digests were recorded on the build before the rework; when the first
/// level's content or creation order changes (its zombies, projectiles and coins now built up front, the hero's
/// projectiles with his weapon, the boss's death burst with the boss, a dry gun borrowing another's idle projectile),
/// the fight-load digest is taken again with that build's physics and transforms.
/// </summary>
public class PhysicsJournalTests
{
    [Theory]
    [InlineData("sandbox", 600, 4UL, 149, "895CFB299E51A86B051BAABAF0A83C339A4F78393BF00626927C01251C438B41")]
    [InlineData("fight-load", 900, 7UL, 92969, "012A65CA34CFF9E598356DB47897443684A5817CD99DE01DBBE83C467A1285B7")]
    public void A_seeded_run_reports_the_same_contacts_triggers_and_rests(string sceneName, int frames, ulong seed, int expectedLines, string expectedDigest)
    {
        using var log = Log.Capture();
        var loop = new GameLoop(seed);
        using var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        SceneCatalog.AddBuildList(loop.Scenes);
        Assert.True(SceneSelection.TryResolve(sceneName, loop.Scenes, out var choice, out var problem), problem);
        SceneSelection.Load(loop, choice);

        var journal = new Journal();
        var bodies = new List<RigidBody>();
        var resting = new Dictionary<RigidBody, bool>();
        for (var frame = 0; frame < frames; frame++)
        {
            journal.Frame = frame;
            loop.Tick(1f / 60f);
            var scene = loop.Scenes.Active!;
            foreach (var collider in scene.FindComponents<Collider>(includeInactive: true))
            {
                if (collider.SceneObject.GetComponent<Probe>() is null)
                {
                    collider.SceneObject.AddComponent(new Probe { Journal = journal });
                }
            }

            bodies.Clear();
            bodies.AddRange(scene.FindComponents<RigidBody>());
            foreach (var body in bodies)
            {
                if (!resting.TryGetValue(body, out var was) || was != body.IsResting)
                {
                    resting[body] = body.IsResting;
                    journal.Add($"rest {journal.Name(body.SceneObject)} {body.IsResting}");
                }
            }
        }

        var digest = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('\n', journal.Lines))));
        Assert.True(journal.Lines.Count > 50, $"only {journal.Lines.Count} events");
        Assert.True((expectedLines, expectedDigest) == (journal.Lines.Count, digest), $"{sceneName}: {journal.Lines.Count} lines, digest {digest}");
    }

    private sealed class Journal
    {
        private readonly Dictionary<SceneObject, int> _names = [];

        public List<string> Lines { get; } = [];

        public int Frame { get; set; }

        public void Add(string line) => Lines.Add($"{Frame} {line}");

        public string Name(SceneObject o)
        {
            if (!_names.TryGetValue(o, out var n))
            {
                n = _names.Count;
                _names[o] = n;
            }

            return $"{o.Name}#{n}";
        }
    }

    private sealed class Probe : Component
    {
        public Journal? Journal { get; init; }

        protected override void OnTriggerEnter(Collider other) =>
            Journal!.Add($"enter {Journal.Name(SceneObject)} {Journal.Name(other.SceneObject)}");

        protected override void OnTriggerExit(Collider other) =>
            Journal!.Add($"exit {Journal.Name(SceneObject)} {Journal.Name(other.SceneObject)}");

        protected override void OnContactEnter(Contact contact) =>
            Journal!.Add($"contact {Journal.Name(SceneObject)} {Journal.Name(contact.Other.SceneObject)}");
    }
}
