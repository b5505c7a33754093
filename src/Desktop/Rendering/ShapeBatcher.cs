using System.Numerics;
using Holdout.Desktop.Hosting;
using Holdout.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Holdout.Engine.Core.Color;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// Instances of the unit primitives collected for one pass, already in raylib's frame: the engine's world matrix
/// mirrored in Z on both sides (so the mirrored picture of a mirrored world is the true one), transposed to
/// raylib's column-vector layout, with the instance colour stored in the bottom row.
/// </summary>
internal sealed class InstanceBuffer
{
    public const int MeshKinds = MeshSlots.Count;

    private readonly Matrix4x4[][] _instances = new Matrix4x4[MeshKinds][];
    private readonly int[] _counts = new int[MeshKinds];

    /// <summary>
    /// Room for <paramref name="boxes"/> boxes and <paramref name="others"/> of each other mesh from the start: a fight
    /// that fills the view grows the buffers only past what the heaviest one needs.
    /// </summary>
    public InstanceBuffer(int boxes = 64, int others = 64)
    {
        for (var i = 0; i < MeshKinds; i++)
        {
            _instances[i] = new Matrix4x4[i == MeshSlots.Box ? boxes : others];
        }
    }

    public int Count(int kind) => _counts[kind];

    public Matrix4x4[] Array(int kind) => _instances[kind];

    public int Total
    {
        get
        {
            var n = 0;
            for (var i = 0; i < MeshKinds; i++)
            {
                n += _counts[i];
            }

            return n;
        }
    }

    public void Clear() => System.Array.Clear(_counts);

    /// <summary>Adds a unit mesh (a <see cref="MeshSlots"/> slot) placed by a world matrix of the engine (row vectors, left-handed).</summary>
    public void Add(int slot, in Matrix4x4 engineWorld, EngineColor color)
    {
        ref var count = ref _counts[slot];
        var array = _instances[slot];
        if (count == array.Length)
        {
            System.Array.Resize(ref _instances[slot], array.Length * 2);
            array = _instances[slot];
        }

        array[count++] = Pack(engineWorld, color);
    }

    /// <summary>
    /// S·W·S with S = diag(1, 1, -1) keeps the determinant (and so the winding), then the transpose gives raylib's
    /// layout; the unused bottom row of an affine matrix carries the colour to the shader.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 w, EngineColor c) => new(
        w.M11, w.M21, -w.M31, w.M41,
        w.M12, w.M22, -w.M32, w.M42,
        -w.M13, -w.M23, w.M33, -w.M43,
        c.R, c.G, c.B, c.A);

    /// <summary>The mirrored world matrix back in row-vector form with the colour removed (for CPU merging).</summary>
    public static Matrix4x4 Unpack(in Matrix4x4 p, out EngineColor color)
    {
        color = new EngineColor(p.M41, p.M42, p.M43, p.M44);
        return new Matrix4x4(
            p.M11, p.M21, p.M31, 0f,
            p.M12, p.M22, p.M32, 0f,
            p.M13, p.M23, p.M33, 0f,
            p.M14, p.M24, p.M34, 1f);
    }
}

/// <summary>The meshes the batcher holds: flat ones once, round ones at each level of detail.</summary>
internal static class MeshSlots
{
    public const int Box = 0;
    public const int Plane = 1;
    public const int Quad = 2;
    public const int Sphere = 3;
    public const int Hemisphere = Sphere + PrimitiveMeshes.LevelsOfDetail;
    public const int Cylinder = Hemisphere + PrimitiveMeshes.LevelsOfDetail;
    public const int Tube = Cylinder + PrimitiveMeshes.LevelsOfDetail;
    public const int Cone = Tube + PrimitiveMeshes.LevelsOfDetail;
    public const int Count = Cone + PrimitiveMeshes.LevelsOfDetail;

    /// <summary>The slot of a kind at a level of detail; capsules are assembled by the renderer from tubes and hemispheres.</summary>
    public static int For(ShapeKind kind, int lod) => kind switch
    {
        ShapeKind.Box => Box,
        ShapeKind.Plane => Plane,
        ShapeKind.Quad => Quad,
        ShapeKind.Sphere => Sphere + lod,
        ShapeKind.Cylinder => Cylinder + lod,
        ShapeKind.Cone => Cone + lod,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "A capsule is drawn from a tube and two hemispheres."),
    };

    public static MeshData Build(int slot) => slot switch
    {
        Box => PrimitiveMeshes.Box(),
        Plane => PrimitiveMeshes.Plane(),
        Quad => PrimitiveMeshes.Quad(),
        < Hemisphere => PrimitiveMeshes.Sphere(slot - Sphere),
        < Cylinder => PrimitiveMeshes.Hemisphere(slot - Hemisphere),
        < Tube => PrimitiveMeshes.Cylinder(slot - Cylinder),
        < Cone => PrimitiveMeshes.Cylinder(slot - Tube, caps: false),
        < Count => PrimitiveMeshes.Cone(slot - Cone),
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, $"Mesh slots are 0 to {Count - 1}."),
    };
}

/// <summary>Light and fog values the lit shader needs, in raylib's (mirrored) frame.</summary>
internal readonly record struct LightingUniforms(
    Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient, Vector3 FogColor, Vector3 FogParams);

/// <summary>
/// Draws instance buffers with the lit shader: boxes (most of every figure) through a <see cref="BoxSheet"/> and one
/// <c>DrawMeshInstanced</c> per other primitive, or, in merged mode, every instance transformed on the CPU into a
/// few large dynamic meshes.
/// </summary>
internal sealed unsafe class ShapeBatcher : IDisposable
{
    private const int ChunkVertices = 65535;
    private const int ChunkIndices = 65535 * 3;

    private readonly MeshData[] _cpu = new MeshData[InstanceBuffer.MeshKinds];
    private readonly Mesh[] _gpu = new Mesh[InstanceBuffer.MeshKinds];
    private readonly List<Mesh> _chunks = [];
    private Material _instanced;

    // Boxes in instanced mode: one sheet per buffer drawn in a frame, so none is rewritten while the driver still reads it.
    private readonly Dictionary<InstanceBuffer, BoxSheet> _sheets = [];
    private readonly Shader _sheetShader;
    private readonly ShaderLocations _sheetLocs;
    private Material _merged;
    private readonly ShaderLocations _instancedLocs;
    private readonly ShaderLocations _mergedLocs;

    public ShapeBatcher(BatchingMode mode)
    {
        Mode = mode;
        for (var k = 0; k < InstanceBuffer.MeshKinds; k++)
        {
            _cpu[k] = MeshSlots.Build(k);
            _gpu[k] = Upload(_cpu[k]);
        }

        var instancedShader = LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.LitFragment);
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(instancedShader, "instanceTransform");
        _instanced = LoadMaterialDefault();
        _instanced.Shader = instancedShader;
        _instancedLocs = new ShaderLocations(instancedShader);

        _sheetShader = LoadShaderFromMemory(Shaders.FlatShaded(Shaders.MergedVertex), Shaders.FlatShaded(Shaders.LitFragment));
        _sheetLocs = new ShaderLocations(_sheetShader);

        var mergedShader = LoadShaderFromMemory(Shaders.MergedVertex, Shaders.LitFragment);
        _merged = LoadMaterialDefault();
        _merged.Shader = mergedShader;
        _mergedLocs = new ShaderLocations(mergedShader);
    }

    public BatchingMode Mode { get; }

    /// <summary>Draw calls issued by the last <see cref="Draw"/> calls since <see cref="ResetCounters"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted since <see cref="ResetCounters"/>.</summary>
    public int Triangles { get; private set; }

    public void ResetCounters()
    {
        DrawCalls = 0;
        Triangles = 0;
    }

    public void SetLighting(in LightingUniforms u)
    {
        _instancedLocs.Apply(_instanced.Shader, u);
        _sheetLocs.Apply(_sheetShader, u);
        _mergedLocs.Apply(_merged.Shader, u);
    }

    /// <summary>
    /// Does the CPU's share of drawing <paramref name="buffer"/> from <paramref name="eye"/> ahead of <see cref="Draw"/>
    /// (the boxes' corners and faces), so it can overlap the rasteriser's work on the frame before.
    /// </summary>
    public void Prepare(InstanceBuffer buffer, Vector3 eye)
    {
        if (Mode == BatchingMode.Instanced && buffer.Count(MeshSlots.Box) > 0)
        {
            SheetFor(buffer).Prepare(buffer.Array(MeshSlots.Box), buffer.Count(MeshSlots.Box), eye);
        }
    }

    private BoxSheet SheetFor(InstanceBuffer buffer)
    {
        if (!_sheets.TryGetValue(buffer, out var sheet))
        {
            sheet = new BoxSheet(_sheetShader);
            _sheets[buffer] = sheet;
        }

        return sheet;
    }

    /// <summary>Draws a buffer seen from <paramref name="eye"/> (raylib's frame), which picks the boxes' faces.</summary>
    public void Draw(InstanceBuffer buffer, Vector3 eye)
    {
        if (Mode == BatchingMode.Merged)
        {
            for (var k = 0; k < InstanceBuffer.MeshKinds; k++)
            {
                Triangles += buffer.Count(k) * _cpu[k].TriangleCount;
            }

            DrawMerged(buffer);
            return;
        }

        if (buffer.Count(MeshSlots.Box) > 0)
        {
            var sheet = SheetFor(buffer);
            sheet.Draw(buffer.Array(MeshSlots.Box), buffer.Count(MeshSlots.Box), eye);
            Triangles += sheet.Triangles;
            DrawCalls++;

            // Boxes are most of a crowd. A software rasteriser starts filling only at a flush, so its threads
            // get them while the round shapes are still being transformed.
            GpuQueue.Submit();
        }

        for (var k = MeshSlots.Box + 1; k < InstanceBuffer.MeshKinds; k++)
        {
            var count = buffer.Count(k);
            if (count > 0)
            {
                fixed (Matrix4x4* m = buffer.Array(k))
                {
                    DrawMeshInstanced(_gpu[k], _instanced, m, count);
                }

                Triangles += count * _cpu[k].TriangleCount;
                DrawCalls++;
            }
        }
    }

    public void Dispose()
    {
        foreach (var mesh in _gpu)
        {
            UnloadMesh(mesh);
        }

        foreach (var mesh in _chunks)
        {
            UnloadMesh(mesh);
        }

        _chunks.Clear();
        foreach (var sheet in _sheets.Values)
        {
            sheet.Dispose();
        }

        _sheets.Clear();
        UnloadShader(_sheetShader);
        UnloadMaterial(_instanced);
        UnloadMaterial(_merged);
    }

    private void DrawMerged(InstanceBuffer buffer)
    {
        var chunk = 0;
        var vertices = 0;
        var indices = 0;
        var mesh = Chunk(chunk);
        for (var k = 0; k < InstanceBuffer.MeshKinds; k++)
        {
            var data = _cpu[k];
            var count = buffer.Count(k);
            var array = buffer.Array(k);
            var vn = data.Positions.Length;
            var inCount = data.Indices.Length;
            for (var i = 0; i < count; i++)
            {
                if (vertices + vn > ChunkVertices || indices + inCount > ChunkIndices)
                {
                    Submit(mesh, vertices, indices);
                    mesh = Chunk(++chunk);
                    vertices = 0;
                    indices = 0;
                }

                var world = InstanceBuffer.Unpack(array[i], out var color);
                Matrix4x4.Invert(world, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                var c = DesktopFonts.ToRaylib(color);
                var pos = (Vector3*)mesh.Vertices + vertices;
                var nor = (Vector3*)mesh.Normals + vertices;
                var col = (Raylib_cs.Color*)mesh.Colors + vertices;
                for (var v = 0; v < vn; v++)
                {
                    pos[v] = Vector3.Transform(data.Positions[v], world);
                    nor[v] = Vector3.TransformNormal(data.Normals[v], normalMatrix);
                    col[v] = c;
                }

                var idx = mesh.Indices + indices;
                var baseIndex = (ushort)vertices;
                for (var j = 0; j < inCount; j++)
                {
                    idx[j] = (ushort)(data.Indices[j] + baseIndex);
                }

                vertices += vn;
                indices += inCount;
            }
        }

        Submit(mesh, vertices, indices);
    }

    private void Submit(Mesh mesh, int vertices, int indices)
    {
        if (indices == 0)
        {
            return;
        }

        UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, vertices * 12, 0);
        UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, vertices * 12, 0);
        UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, vertices * 4, 0);
        Rlgl.UpdateVertexBufferElements(mesh.VboId[Mesh.VboIdIndexIndices], mesh.Indices, indices * 2, 0);
        mesh.TriangleCount = indices / 3;
        DrawMesh(mesh, _merged, Matrix4x4.Identity);
        DrawCalls++;
    }

    private Mesh Chunk(int index)
    {
        while (_chunks.Count <= index)
        {
            _chunks.Add(BoxSheet.LitChunk(ChunkVertices, ChunkIndices));
        }

        return _chunks[index];
    }

    private static Mesh Upload(MeshData data)
    {
        var n = data.Positions.Length;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = data.TriangleCount,
            Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float))),
            Indices = (ushort*)MemAlloc((uint)(data.Indices.Length * sizeof(ushort))),
        };
        for (var i = 0; i < n; i++)
        {
            ((Vector3*)mesh.Vertices)[i] = data.Positions[i];
            ((Vector3*)mesh.Normals)[i] = data.Normals[i];
        }

        for (var i = 0; i < data.Indices.Length; i++)
        {
            mesh.Indices[i] = data.Indices[i];
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    private readonly struct ShaderLocations
    {
        private readonly int _lightDir;
        private readonly int _lightColor;
        private readonly int _ambient;
        private readonly int _fogColor;
        private readonly int _fogParams;

        public ShaderLocations(Shader shader)
        {
            _lightDir = GetShaderLocation(shader, "lightDir");
            _lightColor = GetShaderLocation(shader, "lightColor");
            _ambient = GetShaderLocation(shader, "ambientColor");
            _fogColor = GetShaderLocation(shader, "fogColor");
            _fogParams = GetShaderLocation(shader, "fogParams");
        }

        public void Apply(Shader shader, in LightingUniforms u)
        {
            Set(shader, _lightDir, u.LightDirection);
            Set(shader, _lightColor, u.LightColor);
            Set(shader, _ambient, u.Ambient);
            Set(shader, _fogColor, u.FogColor);
            Set(shader, _fogParams, u.FogParams);
        }

        private static void Set(Shader shader, int location, Vector3 value)
        {
            if (location >= 0)
            {
                SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);
            }
        }
    }
}
