using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// Draws boxes as plain triangles worked out on the CPU: each box's 8 corners, and only the faces that look towards
/// the eye. A software rasteriser pays for every triangle it is handed, and for every instance of an instanced draw,
/// far more than it costs to place 8 corners here; the faces it would cull are never sent. Faces light flat from the
/// corner that closes their triangles (see <see cref="PrimitiveMeshes.CompactBox"/>).
/// </summary>
internal sealed unsafe class BoxSheet : IDisposable
{
    // 8 corners a box: 8192 boxes fill the 16-bit indices of one chunk.
    private const int BoxesPerChunk = 8192;
    private const int ChunkVertices = BoxesPerChunk * 8;
    private const int ChunkIndices = BoxesPerChunk * 36;

    /// <summary>Each face's two triangles, as corner numbers (bits x, y, z), faces in the order -X, +X, -Y, +Y, -Z, +Z.</summary>
    private static readonly ushort[] FaceCorners = PrimitiveMeshes.CompactBox().Indices;

    private readonly List<Mesh> _chunks = [];

    // Indices written into each chunk by the last Prepare, and whether Draw may send them as they are.
    private readonly List<int> _indices = [];
    private bool _prepared;
    private Material _material;

    /// <summary>Draws with <paramref name="shader"/> (lit, flat colour from the last vertex); the caller keeps and unloads it.</summary>
    public BoxSheet(Shader shader)
    {
        _material = LoadMaterialDefault();
        _material.Shader = shader;
    }

    /// <summary>Triangles handed to the driver by the last <see cref="Draw"/>.</summary>
    public int Triangles { get; private set; }

    /// <summary>
    /// Works out the corners and faces of boxes packed as <see cref="InstanceBuffer.Pack"/> does, seen from
    /// <paramref name="eye"/> (raylib's frame), for the next <see cref="Draw"/>. Done while the rasteriser's threads
    /// still fill the frame before, it leaves the next frame only the upload.
    /// </summary>
    public void Prepare(Matrix4x4[] packed, int count, Vector3 eye)
    {
        Triangles = 0;
        _indices.Clear();
        for (int first = 0, chunk = 0; first < count; first += BoxesPerChunk, chunk++)
        {
            var boxes = Math.Min(BoxesPerChunk, count - first);
            var indices = Fill(Chunk(chunk), packed.AsSpan(first, boxes), eye);
            _indices.Add(indices);
            Triangles += indices / 3;
        }

        _prepared = true;
    }

    /// <summary>Draws boxes packed as <see cref="InstanceBuffer.Pack"/> does, seen from <paramref name="eye"/>, using what <see cref="Prepare"/> made of them if it was called since the last draw.</summary>
    public void Draw(Matrix4x4[] packed, int count, Vector3 eye)
    {
        if (!_prepared)
        {
            Prepare(packed, count, eye);
        }

        _prepared = false;
        for (int first = 0, chunk = 0; first < count; first += BoxesPerChunk, chunk++)
        {
            var boxes = Math.Min(BoxesPerChunk, count - first);
            var mesh = _chunks[chunk];
            var indices = _indices[chunk];
            if (indices == 0)
            {
                continue;
            }

            UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, boxes * 8 * 12, 0);
            UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, boxes * 8 * 12, 0);
            UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, boxes * 8 * 4, 0);
            Rlgl.UpdateVertexBufferElements(mesh.VboId[Mesh.VboIdIndexIndices], mesh.Indices, indices * 2, 0);
            mesh.TriangleCount = indices / 3;
            DrawMesh(mesh, _material, Matrix4x4.Identity);
        }
    }

    /// <summary>The corners, face normals, colour and visible triangles of a run of boxes; returns the indices written.</summary>
    public static int Fill(Mesh mesh, ReadOnlySpan<Matrix4x4> packed, Vector3 eye)
    {
        var positions = (Vector3*)mesh.Vertices;
        var normals = (Vector3*)mesh.Normals;
        var colors = (uint*)mesh.Colors;
        var indices = mesh.Indices;
        var written = 0;
        for (var b = 0; b < packed.Length; b++)
        {
            // Packed in raylib's column layout: the columns of the upper 3x4 are the box's axes and position.
            ref readonly var p = ref packed[b];
            var x = new Vector3(p.M11, p.M21, p.M31);
            var y = new Vector3(p.M12, p.M22, p.M32);
            var z = new Vector3(p.M13, p.M23, p.M33);
            var t = new Vector3(p.M14, p.M24, p.M34);
            var hx = x * 0.5f;
            var hy = y * 0.5f;
            var hz = z * 0.5f;
            var v = b * 8;
            var o = positions + v;
            var c00 = t - hx - hy;
            var c10 = t + hx - hy;
            var c01 = t - hx + hy;
            var c11 = t + hx + hy;
            o[0] = c00 - hz;
            o[1] = c10 - hz;
            o[2] = c01 - hz;
            o[3] = c11 - hz;
            o[4] = c00 + hz;
            o[5] = c10 + hz;
            o[6] = c01 + hz;
            o[7] = c11 + hz;

            // Each face is lit along the box's own axis through it, on the corner that owns the face (the shader
            // normalises it). That is the face's normal unless a parent's uneven scale shears the box; a sheared box
            // (a squashed roof) keeps the stronger shading it was made with.
            var n = normals + v;
            n[0] = -x;
            n[7] = x;
            n[1] = -y;
            n[6] = y;
            n[2] = -z;
            n[5] = z;

            var rgba = Rgba(p.M41, p.M42, p.M43, p.M44);
            var col = colors + v;
            col[0] = rgba;
            col[1] = rgba;
            col[2] = rgba;
            col[3] = rgba;
            col[4] = rgba;
            col[5] = rgba;
            col[6] = rgba;
            col[7] = rgba;

            // The eye in the box's own coordinates, through its axes as an affine frame; a face is seen from
            // outside its plane at ±0.5. A mirrored or flat box goes whole, for the rasteriser to cull as it does.
            var yz = Vector3.Cross(y, z);
            var det = Vector3.Dot(x, yz);
            if (!(det > 1e-12f))
            {
                written += Faces(indices + written, v, 0b111111);
                continue;
            }

            var d = eye - t;
            var inverse = 1f / det;
            var mask = Side(Vector3.Dot(d, yz) * inverse)
                | (Side(Vector3.Dot(d, Vector3.Cross(z, x)) * inverse) << 2)
                | (Side(Vector3.Dot(d, Vector3.Cross(x, y)) * inverse) << 4);
            written += Faces(indices + written, v, mask);
        }

        return written;
    }

    public void Dispose()
    {
        foreach (var mesh in _chunks)
        {
            UnloadMesh(mesh);
        }

        _chunks.Clear();
        MemFree(_material.Maps);
    }

    /// <summary>Bit 0 for the minus face of an axis, bit 1 for the plus face, none when the eye is between them.</summary>
    private static int Side(float local) => local > 0.5f - Margin ? 0b10 : local < -0.5f + Margin ? 0b01 : 0;

    // A face seen exactly edge-on covers no pixel either way; the margin keeps rounding from dropping a sliver.
    private const float Margin = 1e-3f;

    private static int Faces(ushort* target, int firstVertex, int mask)
    {
        var written = 0;
        for (var f = 0; f < 6; f++)
        {
            if ((mask & (1 << f)) == 0)
            {
                continue;
            }

            for (var i = 0; i < 6; i++)
            {
                target[written + i] = (ushort)(firstVertex + FaceCorners[(f * 6) + i]);
            }

            written += 6;
        }

        return written;
    }

    private static uint Rgba(float r, float g, float b, float a) =>
        Byte(r) | (Byte(g) << 8) | (Byte(b) << 16) | (Byte(a) << 24);

    private static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private Mesh Chunk(int index)
    {
        while (_chunks.Count <= index)
        {
            _chunks.Add(LitChunk(ChunkVertices, ChunkIndices));
        }

        return _chunks[index];
    }

    /// <summary>
    /// A dynamic mesh with room for <paramref name="vertices"/> lit, coloured vertices and <paramref name="indices"/>
    /// indices, uploaded once and rewritten each frame.
    /// </summary>
    public static Mesh LitChunk(int vertices, int indices)
    {
        var mesh = new Mesh
        {
            VertexCount = vertices,
            TriangleCount = indices / 3,
            Vertices = (float*)MemAlloc((uint)(vertices * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(vertices * 3 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(vertices * 4)),
            Indices = (ushort*)MemAlloc((uint)(indices * sizeof(ushort))),
        };
        UploadMesh(ref mesh, true);
        return mesh;
    }
}
