using System.Diagnostics;
using System.Numerics;
using Holdout.Desktop.Hosting;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Holdout.Engine.Rendering.Camera;
using EngineColor = Holdout.Engine.Core.Color;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// Draws the active scene: every visible shape renderer with the lit shader, blob shadows, particles, trails,
/// world texts and screen texts, then the screen user interface and the overlays through the two optional
/// hooks that other parts of the host implement in their own files.
/// The engine is left-handed; every position and matrix is mirrored in Z on its way to raylib, so +X stays right.
/// A hook is implemented in a file of its own: <c>partial class SceneRenderer { static partial void DrawScreenUi(...) { ... } }</c>;
/// both run inside BeginDrawing/EndDrawing in window pixels, with 3D mode already ended.
/// </summary>
/// <summary>The window's drawing passes, as --stats reports them; faded shapes count with the particles.</summary>
internal enum RenderPass
{
    Collect,
    Shapes,
    Shadows,
    ParticlesAndTrails,
    WorldPanels,
    Interface,
    Present,
}

internal sealed unsafe partial class SceneRenderer : IDisposable
{

    /// <summary>Cosine of the bend below which a trail point is dropped (about 3 degrees).</summary>
    private const float StraightTrail = 0.9986f;

    private readonly ShapeBatcher _batcher;
    private readonly RibbonMesh _ribbons;
    // Sized for the heaviest fight (about 3,000 shapes and 600 particles in view), so it is drawn without growing them.
    private readonly InstanceBuffer _shapes = new(boxes: 4096, others: 256);
    private readonly InstanceBuffer _particles = new(boxes: 1024, others: 16);

    // Faded shapes (a roof hiding the hero) go after everything opaque and write no depth, so what is behind them shows.
    private readonly InstanceBuffer _translucent = new();
    private ViewFrustum _frustum;

    // The 3D view below full scale is drawn here and stretched over the window; the interface never is.
    private RenderTexture2D _view3D;
    private bool _inView3D;
    private TextureFilter? _viewFilter;
    private float _coarsen = 1f;

    // What Collect read for Submit: the view, its light, the clear colour, the scene it came from; and the scene
    // of the view submitted last, which Finish draws over (Collect may already have read the next one by then).
    private Scene? _collectedScene;
    private Scene? _submittedScene;
    private bool _has3D;
    private Raylib_cs.Color _clear;
    private Camera3D _view;
    private double _near;
    private double _far;
    private LightingUniforms _lighting;
    private readonly List<BlobQuad> _blobQuads = new(1024);
    private float _blobY;
    private readonly Dictionary<SceneObject, int> _blobIndex = new(1024);
    private readonly List<Blob> _blobs = new(1024);
    private readonly Shader _flat;
    private readonly Shader _blob;
    private readonly Stopwatch _readoutClock = Stopwatch.StartNew();
    private readonly CameraShake _shake = new();
    private string _readout = "";
    private double _readoutFrameMs;
    private int _readoutFrames;

    public SceneRenderer(BatchingMode mode, string fontFolder)
    {
        _batcher = new ShapeBatcher(mode);
        Fonts = new DesktopFonts(fontFolder);
        _flat = LoadShaderFromMemory(Shaders.FlatVertex, Shaders.FlatFragment);
        _blob = LoadShaderFromMemory(Shaders.BlobVertex, Shaders.BlobFragment);
        _ribbons = new RibbonMesh(_flat);
    }

    public DesktopFonts Fonts { get; }

    /// <summary>Share of the window's resolution the 3D view is drawn at (0.25 to 1), from the next <see cref="Submit"/> on.</summary>
    public float RenderScale { get; set; } = 1f;

    public BatchingMode Mode => _batcher.Mode;

    /// <summary>
    /// Whether the view submitted last is drawn into a texture (below full scale). Stretching it over the window
    /// waits until the rasteriser has filled it, so the window's thread is better off reading the next view first.
    /// </summary>
    public bool ViewInTexture => _inView3D;

    /// <summary>Shapes, particles and blobs of the last frame (for the readout and measurements).</summary>
    public int LastShapeCount { get; private set; }

    public int LastParticleCount { get; private set; }

    public int LastDrawCalls { get; private set; }

    public int LastTriangles { get; private set; }

    /// <summary>Times each drawing pass into <see cref="PassMs"/> (for --stats); off, no clock is read.</summary>
    public bool MeasurePasses { get; set; }

    /// <summary>Milliseconds of each drawing pass since the last <see cref="ClearPasses"/>.</summary>
    public double[] PassMs { get; } = new double[(int)RenderPass.Present + 1];

    public void ClearPasses() => Array.Clear(PassMs);

    private long Mark() => MeasurePasses ? Stopwatch.GetTimestamp() : 0;

    private long Lap(RenderPass pass, long start)
    {
        if (!MeasurePasses)
        {
            return 0;
        }

        var now = Stopwatch.GetTimestamp();
        PassMs[(int)pass] += (now - start) * 1000.0 / Stopwatch.Frequency;
        return now;
    }

    /// <summary>Draws one frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameLoop loop, Vector2 screenSize, double lastFrameMs)
    {
        Collect(loop, screenSize);
        Submit();
        Finish(loop, screenSize, lastFrameMs);
    }

    /// <summary>
    /// Reads what the 3D view shows (shapes, shadows, particles, trails, the view and its light) into the renderer's
    /// own buffers, without drawing. The scene must not change meanwhile; afterwards it may, up to <see cref="Finish"/>.
    /// </summary>
    public void Collect(GameLoop loop, Vector2 screenSize)
    {
        var mark = Mark();
        var scene = loop.Scenes.Active;
        var world = scene?.TryGetSystem<RenderWorld>();
        var camera = world?.MainCamera;
        _collectedScene = scene;
        _clear = DesktopFonts.ToRaylib(camera?.ClearColor ?? new EngineColor(0.08f, 0.09f, 0.11f));
        _has3D = scene is not null && world is not null && camera is not null;
        if (_has3D)
        {
            // The game's own shake (a hit on the hero) wins over the vibration stand-in the same hit pulses.
            var shake = _shake.Offset(PlatformServices.For(loop)?.Haptics, loop.Time.Time, camera);
            if (camera!.IsShaking(loop.Time.Time))
            {
                shake = camera.ShakeOffset(loop.Time.Time);
            }

            Collect3D(scene!, world!, camera!, screenSize, loop.Time.Time, shake);
        }

        Lap(RenderPass.Collect, mark);
    }

    /// <summary>
    /// Clears the screen and draws the collected 3D view. Touches nothing of the scene, so the game may run its
    /// next frame meanwhile; the 3D mode stays open for <see cref="Finish"/>.
    /// </summary>
    public void Submit()
    {
        _submittedScene = _collectedScene;
        _batcher.ResetCounters();
        var scale = Math.Clamp(RenderScale, 0.25f, 1f);
        if (!_has3D || scale >= 1f)
        {
            ClearBackground(_clear);
        }

        // Below full scale the stretched view covers every pixel of the window: clearing it first would only cost
        // the rasteriser a pass over the whole window.
        if (_has3D)
        {
            var width = GetScreenWidth();
            var height = GetScreenHeight();
            if (scale < 1f)
            {
                BeginView3D(Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)), width, height);
            }

            Submit3D();
        }
    }

    private void BeginView3D(int width, int height, int windowWidth, int windowHeight)
    {
        if (_view3D.Id == 0 || _view3D.Texture.Width != width || _view3D.Texture.Height != height)
        {
            if (_view3D.Id != 0)
            {
                UnloadRenderTexture(_view3D);
            }

            _view3D = LoadRenderTexture(width, height);
            _viewFilter = null;
        }

        // Exactly half the window, each pixel simply covers two by two: as sharp as a window of that size, and the
        // cheapest stretch for a software rasteriser (it is the largest share of a phone-sized frame). Any other
        // ratio is smoothed, or its pixels would come out unevenly wide.
        var filter = width * 2 == windowWidth && height * 2 == windowHeight ? TextureFilter.Point : TextureFilter.Bilinear;
        if (filter != _viewFilter)
        {
            SetTextureFilter(_view3D.Texture, filter);
            _viewFilter = filter;
        }

        BeginTextureMode(_view3D);
        ClearBackground(_clear);
        _inView3D = true;
    }

    /// <summary>Closes the 3D view's texture, if it is drawn in one, and stretches it over the window.</summary>
    private void EndView3D()
    {
        if (!_inView3D)
        {
            return;
        }

        _inView3D = false;
        EndTextureMode();
        var texture = _view3D.Texture;

        // Copied, not blended: the view is already the finished picture, and a blend would read every pixel of the
        // window first (and tint what translucent things left less than opaque towards whatever was there). It
        // covers the window as it is now (the window was not cleared under it), even in a frame that resized it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Draws what is read from the scene as it stands now (world panels, texts, the user interface, overlays) over
    /// the submitted view, and closes the 3D mode. If the game changed scenes since the view was collected, the whole
    /// frame is drawn again from the new one, so two scenes never share a picture.
    /// </summary>
    public void Finish(GameLoop loop, Vector2 screenSize, double lastFrameMs)
    {
        var scene = loop.Scenes.Active;
        if (!ReferenceEquals(scene, _submittedScene))
        {
            if (_has3D)
            {
                EndMode3D();
                EndView3D();
            }

            Collect(loop, screenSize);
            Submit();
        }

        var world = scene?.TryGetSystem<RenderWorld>();
        var camera = world?.MainCamera;
        if (_has3D)
        {
            var panels = Mark();
            if (camera is not null)
            {
                // World panels are plain coloured quads: no texture to sample.
                BeginShaderMode(_flat);
                DrawWorldUi(scene!, camera, screenSize);
                EndShaderMode();
            }

            EndMode3D();
            EndView3D();
            Lap(RenderPass.WorldPanels, panels);
        }

        var ui = Mark();

        if (world is not null && camera is not null)
        {
            DrawWorldTexts(world, camera, screenSize);
        }

        if (world is not null)
        {
            DrawScreenTexts(world, screenSize);
        }

        if (scene is not null)
        {
            DrawScreenUi(scene, screenSize, Fonts);
        }

        LastDrawCalls = _batcher.DrawCalls;
        LastTriangles = _batcher.Triangles;
        if (LaunchOptions.DevMode)
        {
            DrawReadout(lastFrameMs);
        }

        DrawOverlays(loop, screenSize, Fonts);
        Lap(RenderPass.Interface, ui);
    }

    /// <summary>The user interface of the scene's screen canvases, drawn after the 3D pass and the screen texts.</summary>
    static partial void DrawScreenUi(Scene scene, Vector2 screenSize, DesktopFonts fonts);

    /// <summary>World canvases that can stand in the 3D view, drawn inside it so the scenery hides them.</summary>
    static partial void DrawWorldUi(Scene scene, EngineCamera camera, Vector2 screenSize);

    /// <summary>Drawn last, above everything (the sponsored-video overlay).</summary>
    static partial void DrawOverlays(GameLoop loop, Vector2 screenSize, DesktopFonts fonts);

    public void Dispose()
    {
        if (_view3D.Id != 0)
        {
            UnloadRenderTexture(_view3D);
        }

        _batcher.Dispose();
        _ribbons.Dispose();
        UnloadShader(_flat);
        UnloadShader(_blob);
        Fonts.Dispose();
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private void Collect3D(Scene scene, RenderWorld world, EngineCamera camera, Vector2 screenSize, double time, Vector3 shake)
    {
        var lighting = scene.TryGetSystem<SceneLighting>() ?? DefaultLighting;
        var t = camera.Transform;
        var eye = t.Position + shake;
        _view = new Camera3D(Mirror(eye), Mirror(eye + t.Forward), Mirror(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        _near = camera.NearClip;
        _far = camera.FarClip;
        _lighting = new LightingUniforms(
            Mirror(lighting.LightDirection),
            Rgb(lighting.LightColor),
            Rgb(lighting.AmbientColor),
            Rgb(lighting.FogColor),
            new Vector3(lighting.FogStart, lighting.FogEnd, lighting.FogEnabled ? 1f : 0f));
        CollectShapes(world, camera, screenSize);
        CollectBlobs(lighting);
        CollectParticles(world);
        CollectTrails(world, eye, time);
        _batcher.Prepare(_shapes, _view.Position);
        _batcher.Prepare(_particles, _view.Position);
        _batcher.Prepare(_translucent, _view.Position);
        LastShapeCount = _shapes.Total + _translucent.Total;
        LastParticleCount = _particles.Total;
    }

    private void Submit3D()
    {
        var mark = Mark();
        Rlgl.SetClipPlanes(_near, _far);
        BeginMode3D(_view);
        _batcher.SetLighting(_lighting);
        _batcher.Draw(_shapes, _view.Position);

        // The bulk of the picture goes to the rasteriser's threads now, not at the end of the frame.
        GpuQueue.Submit();
        mark = Lap(RenderPass.Shapes, mark);
        DrawBlobs();
        mark = Lap(RenderPass.Shadows, mark);
        _batcher.Draw(_particles, _view.Position);
        if (_translucent.Total > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            _batcher.Draw(_translucent, _view.Position);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        DrawTrails();
        Lap(RenderPass.ParticlesAndTrails, mark);
    }

    private void CollectShapes(RenderWorld world, EngineCamera camera, Vector2 screenSize)
    {
        _shapes.Clear();
        _translucent.Clear();
        _blobs.Clear();
        _blobIndex.Clear();
        // Details are picked by the pixels they cover in the picture drawn, which below full scale is smaller than the
        // window: a shape gets no more triangles than the view can show.
        var lod = new DetailPicker(camera, screenSize, _coarsen * (1f / Math.Clamp(RenderScale, 0.25f, 1f)));
        _frustum = lod.Frustum;
        var inView = 0;
        foreach (var shape in world.Shapes)
        {
            if (!shape.Visible || shape.Color.A <= 0f)
            {
                continue;
            }

            var m = shape.WorldMatrix;
            if (shape.CastShadows && shape.Kind is not (ShapeKind.Plane or ShapeKind.Quad))
            {
                AddToBlob(shape.SceneObject, m);
            }

            if (!lod.Visible(m))
            {
                continue;
            }

            inView++;
            var level = lod.Pick(m);
            if (level < 0)
            {
                continue;
            }

            if (shape.Kind is ShapeKind.Box or ShapeKind.Plane or ShapeKind.Quad)
            {
                level = 0;
            }
            var target = shape.Color.A < OpaqueAlpha ? _translucent : _shapes;
            var color = shape.DrawnColor;
            if (shape.Kind == ShapeKind.Capsule)
            {
                AddCapsule(target, shape, color, level);
            }
            else
            {
                target.Add(MeshSlots.For(shape.Kind, level), m, color);
            }
        }

        // Counted before the size limit, so drawing coarser never feeds back into how coarse to draw; eased over
        // a few frames, so a crowd walking into view does not pop its details all at once.
        _coarsen += (DetailPicker.CoarsenFor(inView) - _coarsen) * CoarsenEasing;
    }

    /// <summary>A capsule is an open tube between two hemispheres; the ends stay round whatever its height.</summary>
    private static void AddCapsule(InstanceBuffer target, ShapeRenderer shape, EngineColor color, int lod)
    {
        var size = shape.Size;
        var diameter = (size.X + size.Z) * 0.5f;
        var placement = Matrix4x4.CreateFromQuaternion(shape.Rotation) * Matrix4x4.CreateTranslation(shape.Offset) * shape.Transform.WorldMatrix;
        var body = MathF.Max(0f, size.Y - diameter);
        if (body <= 0f)
        {
            target.Add(MeshSlots.Sphere + lod, Matrix4x4.CreateScale(size) * placement, color);
            return;
        }

        var ends = Matrix4x4.CreateScale(size.X, diameter, size.Z);
        target.Add(MeshSlots.Tube + lod, Matrix4x4.CreateScale(size.X, body, size.Z) * placement, color);
        target.Add(MeshSlots.Hemisphere + lod, ends * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * placement, color);
        target.Add(MeshSlots.Hemisphere + lod, ends * FlipOver * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * placement, color);
    }

    /// <summary>One soft shadow per object: the union of the footprints of its casting shapes.</summary>
    private void AddToBlob(SceneObject owner, in Matrix4x4 m)
    {
        var centre = m.Translation;
        // Rows of the matrix are the images of the unit axes; half of the widest horizontal one bounds the footprint.
        var reach = 0.5f * MathF.Max(
            MathF.Max(Flat(m.M11, m.M13), Flat(m.M21, m.M23)),
            Flat(m.M31, m.M33));
        var bottom = centre.Y - (0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32)));
        var blob = new Blob(centre.X - reach, centre.X + reach, centre.Z - reach, centre.Z + reach, bottom);
        if (_blobIndex.TryGetValue(owner, out var i))
        {
            _blobs[i] = _blobs[i].Union(blob);
        }
        else
        {
            _blobIndex[owner] = _blobs.Count;
            _blobs.Add(blob);
        }
    }

    /// <summary>The quad of each blob that can be seen, faded by its height above the ground.</summary>
    private void CollectBlobs(SceneLighting lighting)
    {
        _blobQuads.Clear();
        if (_blobs.Count == 0 || lighting.ShadowStrength <= 0f)
        {
            return;
        }

        _blobY = lighting.ShadowHeight + 0.03f;

        // Below full scale the specks under small things (coins, stones, tufts: a third of a level's blobs) go;
        // each costs the rasteriser a blended quad for a few pixels.
        var smallest = RenderScale < 1f ? SmallBlobRadius : MinBlobRadius;
        foreach (var b in _blobs)
        {
            var height = MathF.Max(0f, b.Bottom - lighting.ShadowHeight);
            var fade = 1f - Math.Clamp(height / MathF.Max(0.01f, lighting.ShadowFadeHeight), 0f, 1f);
            if (fade <= 0f)
            {
                continue;
            }

            var cx = (b.MinX + b.MaxX) * 0.5f;
            var cz = (b.MinZ + b.MaxZ) * 0.5f;
            // The gradient fades to nothing at its edge, so the quad reaches a little beyond the footprint.
            var r = (MathF.Max(b.MaxX - b.MinX, b.MaxZ - b.MinZ) * 0.5f * 1.7f) + (height * 0.15f) + 0.05f;

            // Off screen, or a speck under a small thing in flight: blended fill for nothing to see.
            if (r < smallest || !_frustum.MayShow(new Vector3(cx, _blobY, cz), r))
            {
                continue;
            }

            _blobQuads.Add(new BlobQuad(cx, cz, r, (byte)Math.Clamp((int)(lighting.ShadowStrength * fade * 255f), 0, 255)));
        }
    }

    private void DrawBlobs()
    {
        if (_blobQuads.Count == 0)
        {
            return;
        }

        var y = _blobY;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginShaderMode(_blob);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var q in _blobQuads)
        {
            var (cx, cz, r) = (q.X, q.Z, q.Radius);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(0, 0, 0, q.Alpha);

            // Counter-clockwise seen from above in raylib's frame (Z already mirrored); the shader fades it round.
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(cx - r, y, -(cz - r));
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex3f(cx + r, y, -(cz - r));
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex3f(cx + r, y, -(cz + r));
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex3f(cx - r, y, -(cz + r));
        }

        Rlgl.End();
        EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void CollectParticles(RenderWorld world)
    {
        _particles.Clear();
        foreach (var emitter in world.Emitters)
        {
            foreach (ref readonly var p in emitter.Particles)
            {
                var t = p.NormalizedAge;
                var color = emitter.ColorAt(t);
                if (color.A <= 0.01f)
                {
                    continue;
                }

                var size = emitter.SizeOf(p);
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromAxisAngle(p.Axis, p.Angle) * Matrix4x4.CreateTranslation(p.Position);
                _particles.Add(MeshSlots.Box, m, color);
            }
        }
    }

    /// <summary>Each trail is a ribbon turned towards the camera, from the object back to its oldest point.</summary>
    private void CollectTrails(RenderWorld world, Vector3 eye, double time)
    {
        _ribbons.Begin();
        var trails = world.Trails;
        foreach (var trail in trails)
        {
            var n = trail.PointCount;
            if (n == 0)
            {
                continue;
            }

            var prev = trail.Transform.Position;
            var prevT = 0f;
            for (var i = 0; i < n; i++)
            {
                var point = trail.GetPoint(i);
                var cur = point.Position;
                var along = cur - prev;
                if (along.LengthSquared() < 1e-8f)
                {
                    continue;
                }

                // Width and colour change linearly with age, so points on a straight stretch add nothing: skip them.
                if (i + 1 < n && Vector3.Dot(MathUtil.SafeNormalize(along), MathUtil.SafeNormalize(trail.GetPoint(i + 1).Position - cur)) > StraightTrail)
                {
                    continue;
                }

                var curT = trail.NormalizedAge(point, time);
                var side = MathUtil.SafeNormalize(Vector3.Cross(along, eye - cur));
                var wa = side * (0.5f * MathUtil.Lerp(trail.StartWidth, trail.EndWidth, prevT));
                var wb = side * (0.5f * MathUtil.Lerp(trail.StartWidth, trail.EndWidth, curT));
                var ca = DesktopFonts.ToRaylib(EngineColor.Lerp(trail.StartColor, trail.EndColor, prevT));
                var cb = DesktopFonts.ToRaylib(EngineColor.Lerp(trail.StartColor, trail.EndColor, curT));
                var a0 = Mirror(prev + wa);
                var a1 = Mirror(prev - wa);
                var b0 = Mirror(cur + wb);
                var b1 = Mirror(cur - wb);
                _ribbons.Triangle(a0, ca, a1, ca, b0, cb);
                _ribbons.Triangle(b0, cb, a1, ca, b1, cb);
                prev = cur;
                prevT = curT;
            }
        }

    }

    private void DrawTrails()
    {
        if (_ribbons.Triangles == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _ribbons.Draw();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawWorldTexts(RenderWorld world, EngineCamera camera, Vector2 screenSize)
    {
        var scale = ReferenceScreen.Scale(screenSize);
        foreach (var text in world.WorldTexts)
        {
            if (!text.Visible || string.IsNullOrEmpty(text.Text))
            {
                continue;
            }

            var p = camera.WorldToScreen(text.WorldPosition, screenSize);
            if (p.Z <= 0f)
            {
                continue;
            }

            var size = text.Size * scale;
            Fonts.Draw(text.Text, new Vector2(p.X, p.Y - (size * 0.5f)), size, text.Color, TextAlignment.Center, text.Bold, text.Shadow);
        }
    }

    private void DrawScreenTexts(RenderWorld world, Vector2 screenSize)
    {
        var scale = ReferenceScreen.Scale(screenSize);
        foreach (var text in world.ScreenTexts)
        {
            if (!text.Visible || string.IsNullOrEmpty(text.Text))
            {
                continue;
            }

            var at = ReferenceScreen.ToScreen(text.Position, screenSize);
            Fonts.Draw(text.Text, at, text.Size * scale, text.Color, text.Alignment, text.Bold, text.Shadow);
        }
    }

    private void DrawReadout(double lastFrameMs)
    {
        _readoutFrameMs += lastFrameMs;
        _readoutFrames++;
        if (_readoutClock.Elapsed.TotalSeconds >= 0.5 || _readout.Length == 0)
        {
            var ms = _readoutFrames > 0 ? _readoutFrameMs / _readoutFrames : 0.0;
            _readout = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{ms:F1} ms  shapes {LastShapeCount}  particles {LastParticleCount}  triangles {LastTriangles}  draws {LastDrawCalls}  {Mode.ToString().ToLowerInvariant()}");
            _readoutFrameMs = 0;
            _readoutFrames = 0;
            _readoutClock.Restart();
        }

        Fonts.Draw(_readout, new Vector2(8f, 8f), 16f, new EngineColor(1f, 1f, 0.8f), TextAlignment.Left, false, true);
    }

    private static float Flat(float x, float z) => MathF.Sqrt((x * x) + (z * z));

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static readonly SceneLighting DefaultLighting = new();

    /// <summary>Turns the upper hemisphere into the lower one.</summary>
    private static readonly Matrix4x4 FlipOver = Matrix4x4.CreateRotationX(MathF.PI);

    private const float OpaqueAlpha = 0.999f;
    private const float CoarsenEasing = 0.1f;
    private const float MinBlobRadius = 0.2f;
    private const float SmallBlobRadius = 0.3f;


    private readonly record struct BlobQuad(float X, float Z, float Radius, byte Alpha);

    private readonly record struct Blob(float MinX, float MaxX, float MinZ, float MaxZ, float Bottom)
    {
        public Blob Union(Blob o) => new(MathF.Min(MinX, o.MinX), MathF.Max(MaxX, o.MaxX), MathF.Min(MinZ, o.MinZ), MathF.Max(MaxZ, o.MaxZ), MathF.Min(Bottom, o.Bottom));
    }
}
