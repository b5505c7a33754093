using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// Unlit coloured triangles written straight into vertex buffers and drawn in a few calls: trails of hundreds of
/// projectiles would otherwise cost two native calls per vertex through the immediate-mode batch. Adding triangles
/// only fills memory; <see cref="Draw"/> hands them to the GPU, so a frame's ribbons can be built while the scene is
/// readable and drawn later.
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

    /// <summary>Draws what was added since <see cref="Begin"/>.</summary>
    public void Draw()
    {
        for (var i = 0; i <= _chunk && i < _chunks.Count; i++)
        {
            var vertices = i < _chunk ? ChunkVertices : _used;
            if (vertices == 0)
            {
                continue;
            }

            var mesh = _chunks[i];
            if (mesh.VaoId == 0)
            {
                UploadMesh(ref mesh, true);
                _chunks[i] = mesh;
            }

            UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, vertices * 12, 0);
            UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, vertices * 4, 0);
            mesh.VertexCount = vertices;
            DrawMesh(mesh, _material, Matrix4x4.Identity);
        }
    }

    public void Dispose()
    {
        foreach (var mesh in _chunks)
        {
            if (mesh.VaoId != 0)
            {
                UnloadMesh(mesh);
            }
            else
            {
                MemFree(mesh.Vertices);
                MemFree(mesh.TexCoords);
                MemFree(mesh.Colors);
            }
        }

        _chunks.Clear();

        // The shader belongs to the caller; only the material's own maps go.
        MemFree(_material.Maps);
    }

    private Mesh Chunk(int index)
    {
        while (_chunks.Count <= index)
        {
            _chunks.Add(new Mesh
            {
                VertexCount = ChunkVertices,
                TriangleCount = ChunkVertices / 3,
                Vertices = (float*)MemAlloc(ChunkVertices * 3 * sizeof(float)),
                TexCoords = (float*)MemAlloc(ChunkVertices * 2 * sizeof(float)),
                Colors = (byte*)MemAlloc(ChunkVertices * 4),
            });
        }

        return _chunks[index];
    }
}
