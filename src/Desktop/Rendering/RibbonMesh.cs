using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// Unlit coloured triangles written straight into dynamic vertex buffers and drawn in a few calls: trails of
/// hundreds of projectiles would otherwise cost two native calls per vertex through the immediate-mode batch.
/// </summary>
internal sealed unsafe class RibbonMesh : IDisposable
{
    private const int ChunkVertices = 3 * 8192;

    private readonly List<Mesh> _chunks = [];
    private Material _material;
    private int _chunk;
    private int _used;

    /// <summary>Draws with <paramref name="shader"/> (unlit vertex colours); the caller keeps and unloads it.</summary>
    public RibbonMesh(Shader shader)
    {
        _material = LoadMaterialDefault();
        _material.Shader = shader;
    }

    public int Triangles { get; private set; }

    public void Begin()
    {
        _chunk = 0;
        _used = 0;
        Triangles = 0;
    }

    /// <summary>Adds one triangle; positions are in raylib's frame.</summary>
    public void Triangle(Vector3 a, Raylib_cs.Color ca, Vector3 b, Raylib_cs.Color cb, Vector3 c, Raylib_cs.Color cc)
    {
        if (_used + 3 > ChunkVertices)
        {
            Flush();
            _chunk++;
            _used = 0;
        }

        var mesh = Chunk(_chunk);
        var p = (Vector3*)mesh.Vertices + _used;
        var col = (Raylib_cs.Color*)mesh.Colors + _used;
        p[0] = a;
        p[1] = b;
        p[2] = c;
        col[0] = ca;
        col[1] = cb;
        col[2] = cc;
        _used += 3;
        Triangles++;
    }

    /// <summary>Draws what was added since <see cref="Begin"/> (or since the last full chunk).</summary>
    public void End() => Flush();

    public void Dispose()
    {
        foreach (var mesh in _chunks)
        {
            UnloadMesh(mesh);
        }

        _chunks.Clear();

        // The shader belongs to the caller; only the material's own maps go.
        MemFree(_material.Maps);
    }

    private void Flush()
    {
        if (_used == 0)
        {
            return;
        }

        var mesh = _chunks[_chunk];
        UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, _used * 12, 0);
        UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, _used * 4, 0);
        mesh.VertexCount = _used;
        DrawMesh(mesh, _material, Matrix4x4.Identity);
        _used = 0;
    }

    private Mesh Chunk(int index)
    {
        while (_chunks.Count <= index)
        {
            var mesh = new Mesh
            {
                VertexCount = ChunkVertices,
                TriangleCount = ChunkVertices / 3,
                Vertices = (float*)MemAlloc(ChunkVertices * 3 * sizeof(float)),
                TexCoords = (float*)MemAlloc(ChunkVertices * 2 * sizeof(float)),
                Colors = (byte*)MemAlloc(ChunkVertices * 4),
            };
            UploadMesh(ref mesh, true);
            _chunks.Add(mesh);
        }

        return _chunks[index];
    }
}
