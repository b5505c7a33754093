using System.Runtime.InteropServices;
using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>
/// Everything drawable in a scene, kept as flat lists that enabled components join and leave, so a host
/// draws a frame without walking the object tree. Reached with <c>scene.GetSystem&lt;RenderWorld&gt;()</c>.
/// </summary>
public sealed class RenderWorld : SceneSystem
{
    // A level holds a few thousand shapes and hundreds of projectiles with trails: room for them from the start, so a
    // fight building up does not regrow the lists.
    private readonly List<ShapeRenderer> _shapes = new(4096);
    private readonly List<ParticleEmitter> _emitters = new(256);
    private readonly List<Trail> _trails = new(512);
    private readonly List<WorldText> _worldTexts = [];
    private readonly List<ScreenText> _screenTexts = [];
    private readonly List<Camera> _cameras = [];
    private uint _emitterSeeds;

    /// <summary>Enabled shape renderers; order is not meaningful (removal swaps the last one in).</summary>
    public ReadOnlySpan<ShapeRenderer> Shapes => CollectionsMarshal.AsSpan(_shapes);

    public ReadOnlySpan<ParticleEmitter> Emitters => CollectionsMarshal.AsSpan(_emitters);

    public ReadOnlySpan<Trail> Trails => CollectionsMarshal.AsSpan(_trails);

    public ReadOnlySpan<WorldText> WorldTexts => CollectionsMarshal.AsSpan(_worldTexts);

    /// <summary>Enabled screen texts in the order they were enabled (later ones draw on top).</summary>
    public ReadOnlySpan<ScreenText> ScreenTexts => CollectionsMarshal.AsSpan(_screenTexts);

    /// <summary>The first camera enabled and still enabled.</summary>
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    internal void Register(ShapeRenderer shape) => Add(_shapes, shape);

    internal void Unregister(ShapeRenderer shape) => Remove(_shapes, shape);

    internal void Register(ParticleEmitter emitter) => Add(_emitters, emitter);

    internal void Unregister(ParticleEmitter emitter) => Remove(_emitters, emitter);

    internal void Register(Trail trail) => Add(_trails, trail);

    internal void Unregister(Trail trail) => Remove(_trails, trail);

    internal void Register(WorldText text) => Add(_worldTexts, text);

    internal void Unregister(WorldText text) => Remove(_worldTexts, text);

    internal void Register(ScreenText text)
    {
        if (!_screenTexts.Contains(text))
        {
            _screenTexts.Add(text);
        }
    }

    internal void Unregister(ScreenText text) => _screenTexts.Remove(text);

    internal void Register(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    /// <summary>Seeds for emitters that have none, in the order they first emit: effects never draw from the game's random source.</summary>
    internal ulong NextEmitterSeed() => 0x9E3779B97F4A7C15UL * ++_emitterSeeds;

    private static void Add<T>(List<T> list, T item)
        where T : class, IRenderSlot
    {
        if (item.RenderSlot >= 0)
        {
            return;
        }

        item.RenderSlot = list.Count;
        list.Add(item);
    }

    private static void Remove<T>(List<T> list, T item)
        where T : class, IRenderSlot
    {
        var slot = item.RenderSlot;
        if (slot < 0 || slot >= list.Count || !ReferenceEquals(list[slot], item))
        {
            return;
        }

        var last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            moved.RenderSlot = slot;
        }

        list.RemoveAt(last);
        item.RenderSlot = -1;
    }
}

/// <summary>Position of a component in its <see cref="RenderWorld"/> list, so leaving it costs O(1).</summary>
internal interface IRenderSlot
{
    int RenderSlot { get; set; }
}
