using System.Numerics;
using Holdout.Content.Data;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Template.Scripts.DI;

namespace Holdout.Content.Units;

/// <summary>The look of the buffs: one particle effect per debuff, lightning arcs between zombies, and the icy tint of a frozen zombie.</summary>
public static class UnitsEffects
{
    /// <summary>The colour a frozen zombie is tinted towards (<c>ice</c> of figures/effects.yaml).</summary>
    public static Color Ice => FigureCatalog.Shipped.Effects.Colors["ice"];

    /// <summary>An effect object per enemy debuff under <paramref name="parent"/>, each of figures/effects.yaml.</summary>
    public static List<DebuffParticles> DebuffEffects(Scene scene, SceneObject parent)
    {
        var root = scene.CreateObject("DebuffEffects", parent);
        return
        [
            new(BuffTypes.Fire, Effect(scene, root, "Fire", "fire")),
            new(BuffTypes.Freeze, Effect(scene, root, "Freeze", "freeze")),
            new(BuffTypes.Poison, Effect(scene, root, "Poison", "poison")),
            new(BuffTypes.Bleed, Effect(scene, root, "Bleed", "bleed")),
        ];
    }

    private static SceneObject Effect(Scene scene, SceneObject parent, string name, string look)
    {
        var o = scene.CreateObject(name, parent);
        FigureCatalog.Shipped.Effects[look].AddTo(o);
        return o;
    }
}

/// <summary>
/// Draws each chain-lightning flash as a short-lived jagged bolt: the flash's direction spans the link to the next
/// zombie, so the bolt runs from zombie to zombie.
/// </summary>
public sealed class LightningArcs : InjectedComponent
{
    public const int ArcCount = 24;
    public const int Segments = 4;
    public const float Lifetime = 0.25f;


    private readonly SceneObject[] _arcs = new SceneObject[ArcCount];
    private readonly ShapeRenderer[] _segments = new ShapeRenderer[ArcCount * Segments];
    private readonly float[] _age = new float[ArcCount];
    private readonly Vector3[] _points = new Vector3[Segments + 1];

    // Its own random source: drawing bolts must not shift the game's random sequence.
    private readonly GameRandom _random = new(0x5eed);
    private int _next;

    /// <summary>Bolts on show now.</summary>
    public int Shown { get; private set; }

    /// <summary>The arcs under their own object below <paramref name="parent"/>, hidden until a flash.</summary>
    public static LightningArcs Build(Scene scene, SceneObject parent)
    {
        var root = scene.CreateObject("LightningArcs", parent);
        var arcs = new LightningArcs();
        for (var a = 0; a < ArcCount; a++)
        {
            var arc = scene.CreateObject("Arc" + a, root);
            for (var s = 0; s < Segments; s++)
            {
                var r = scene.CreateObject("Segment", arc).AddComponent<ShapeRenderer>().Set(ShapeKind.Box, new Vector3(0.06f, 0.06f, 1f), FigureCatalog.Shipped.Effects.Colors["bolt"]);
                r.CastShadows = false;
                arcs._segments[(a * Segments) + s] = r;
            }

            arc.SetActive(false);
            arcs._arcs[a] = arc;
            arcs._age[a] = -1f;
        }

        return root.AddComponent(arcs);
    }

    public override void OnSyncStart() => _signalBus.Sub<TriggerParticles>(OnParticles);

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        var shown = 0;
        for (var a = 0; a < ArcCount; a++)
        {
            if (_age[a] < 0f)
            {
                continue;
            }

            _age[a] += dt;
            if (_age[a] >= Lifetime)
            {
                _age[a] = -1f;
                _arcs[a].SetActive(false);
            }
            else
            {
                shown++;
            }
        }

        Shown = shown;
    }

    private void OnParticles(TriggerParticles signal)
    {
        if (signal.particleType != ParticleType.Thunder || IsDestroyed || _arcs[0] is null)
        {
            return;
        }

        var a = _next;
        _next = (_next + 1) % ArcCount;
        var from = signal.emitPosition;
        var to = from + signal.direction;
        var length = signal.direction.Length();
        var side = Vector3.Cross(signal.direction, Vector3.UnitY);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        _points[0] = from;
        _points[Segments] = to;
        for (var i = 1; i < Segments; i++)
        {
            var jag = (_random.Value - 0.5f) * 0.35f * MathF.Min(length, 4f);
            _points[i] = Vector3.Lerp(from, to, i / (float)Segments) + (side * jag) + new Vector3(0f, (_random.Value - 0.5f) * 0.3f, 0f);
        }

        for (var s = 0; s < Segments; s++)
        {
            var r = _segments[(a * Segments) + s];
            var p0 = _points[s];
            var p1 = _points[s + 1];
            var t = r.Transform;
            t.Position = (p0 + p1) * 0.5f;
            var d = p1 - p0;
            if (d.LengthSquared() > 1e-6f)
            {
                t.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), MathF.Abs(d.Y) > 0.99f * d.Length() ? Vector3.UnitX : Vector3.UnitY);
            }

            r.Size = new Vector3(0.11f, 0.11f, d.Length());
        }

        _arcs[a].SetActive(true);
        _age[a] = 0f;
    }
}

/// <summary>Tints a frozen zombie icy blue while its freeze lasts and gives its own colours back afterwards.</summary>
public sealed class FrozenTint : Component
{
    public const float Amount = 0.55f;

    private readonly Dictionary<IEnemy, (ShapeRenderer[] Renderers, Color[] Colors)> _looks = [];
    private readonly List<IEnemy> _tinted = [];
    private readonly HashSet<IEnemy> _isTinted = [];
    private bool _reserved;

    public BuffsHandler? Handler { get; set; }

    public bool IsTinted(IEnemy enemy) => _isTinted.Contains(enemy);

    /// <summary>Zombies whose look is kept, ready to be tinted.</summary>
    public int LooksKept => _looks.Count;

    /// <summary>
    /// Keeps the look of every zombie in the scene, hidden ones too, with room for all of them frozen at once:
    /// the level's zombies are built with it, so the first freeze of each takes nothing in the middle of a fight.
    /// </summary>
    public void Reserve()
    {
        var enemies = new List<IEnemy>();
        Scene.FindComponents(enemies, includeInactive: true);
        _looks.EnsureCapacity(enemies.Count);
        _isTinted.EnsureCapacity(enemies.Count);
        _tinted.Capacity = Math.Max(_tinted.Capacity, enemies.Count);
        foreach (var enemy in enemies)
        {
            if (!enemy.SceneObject.IsDestroyed)
            {
                LookOf(enemy);
            }
        }
    }

    protected override void OnLateUpdate()
    {
        // The first late update comes in the level's first frame, after its waves have built their zombies.
        if (!_reserved)
        {
            _reserved = true;
            Reserve();
        }

        for (var i = _tinted.Count - 1; i >= 0; i--)
        {
            var enemy = _tinted[i];
            if (!enemy.IsFrozen || enemy.SceneObject.IsDestroyed)
            {
                Restore(enemy);
                _tinted.RemoveAt(i);
                _isTinted.Remove(enemy);
            }
        }

        if (Handler is not { IsDestroyed: false } handler)
        {
            return;
        }

        var records = handler.EnemiesWithDebuffs;
        for (var i = 0; i < records.Count; i++)
        {
            var enemy = records[i].enemy;
            if (enemy.IsFrozen && !enemy.Died && _isTinted.Add(enemy))
            {
                Tint(enemy);
                _tinted.Add(enemy);
            }
        }
    }

    private (ShapeRenderer[] Renderers, Color[] Colors) LookOf(IEnemy enemy)
    {
        if (!_looks.TryGetValue(enemy, out var look))
        {
            var renderers = enemy.SceneObject.GetComponentsInChildren<ShapeRenderer>(includeInactive: true);
            look = (renderers, new Color[renderers.Length]);
            _looks[enemy] = look;
        }

        return look;
    }

    private void Tint(IEnemy enemy)
    {
        var look = LookOf(enemy);

        for (var i = 0; i < look.Renderers.Length; i++)
        {
            look.Colors[i] = look.Renderers[i].Color;
            look.Renderers[i].Color = Color.Lerp(look.Colors[i], UnitsEffects.Ice, Amount);
        }
    }

    private void Restore(IEnemy enemy)
    {
        if (!_looks.TryGetValue(enemy, out var look))
        {
            return;
        }

        for (var i = 0; i < look.Renderers.Length; i++)
        {
            look.Renderers[i].Color = look.Colors[i];
        }
    }
}
