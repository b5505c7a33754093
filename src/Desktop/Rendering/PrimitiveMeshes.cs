using System.Numerics;
using Holdout.Engine.Rendering;

namespace Holdout.Desktop.Rendering;

/// <summary>An indexed triangle mesh kept on the CPU: positions, normals, and triangles wound counter-clockwise seen from outside.</summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;
}

/// <summary>
/// The unit primitives the renderer draws, built in code so they are centred, unit sized and low-poly, each round
/// one in three levels of detail (the renderer picks by size on screen: a crowd is mostly far away and small).
/// They are mirror-symmetric in Z except the quad, so they serve the left-handed engine and right-handed GL alike;
/// the quad is built facing +Z here, which is the engine's -Z once the host mirrors the world.
/// </summary>
public static class PrimitiveMeshes
{
    public const int LevelsOfDetail = 3;

    /// <summary>Segments round and rings from pole to pole at each level of detail.</summary>
    private static readonly (int Segments, int Rings)[] Detail = [(16, 10), (10, 6), (6, 4)];

    public static MeshData Box()
    {
        var b = new Builder();
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var a = b.Vertex((n - u - v) * 0.5f, n);
            var c = b.Vertex((n + u - v) * 0.5f, n);
            var d = b.Vertex((n + u + v) * 0.5f, n);
            var e = b.Vertex((n - u + v) * 0.5f, n);
            b.Triangle(a, c, d);
            b.Triangle(a, d, e);
        }

        return b.Build();
    }

    /// <summary>
    /// The unit box from its 8 corners, for drawing with one colour per triangle taken from the triangle's last
    /// (provoking) vertex. Each face owns one corner that carries the face's normal and closes both of its triangles;
    /// the six owned corners are distinct, so every face still lights flat. A third of the vertices to shade.
    /// </summary>
    public static MeshData CompactBox()
    {
        var positions = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            positions[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        }

        var normals = new Vector3[8];
        var indices = new List<ushort>(36);
        ReadOnlySpan<Vector3> faces = [-Vector3.UnitX, Vector3.UnitX, -Vector3.UnitY, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitZ];

        // Corner index bits are x, y, z; a distinct corner on each face, in the order of the faces above.
        ReadOnlySpan<int> owners = [0b000, 0b111, 0b001, 0b110, 0b010, 0b101];
        for (var f = 0; f < faces.Length; f++)
        {
            var n = faces[f];
            var owner = owners[f];
            normals[owner] = n;

            // The face's corners counter-clockwise seen from outside, starting at its owner.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int[] ring = [Corner((n - u - v) * 0.5f), Corner((n + u - v) * 0.5f), Corner((n + u + v) * 0.5f), Corner((n - u + v) * 0.5f)];
            if (Vector3.Dot(Vector3.Cross(positions[ring[1]] - positions[ring[0]], positions[ring[2]] - positions[ring[0]]), n) < 0f)
            {
                Array.Reverse(ring);
            }

            var start = Array.IndexOf(ring, owner);
            int At(int k) => ring[(start + k) & 3];
            indices.AddRange([(ushort)At(1), (ushort)At(2), (ushort)At(0), (ushort)At(2), (ushort)At(3), (ushort)At(0)]);
        }

        return new MeshData(positions, normals, [.. indices]);

        static int Corner(Vector3 p) => (p.X > 0f ? 1 : 0) | (p.Y > 0f ? 2 : 0) | (p.Z > 0f ? 4 : 0);
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static MeshData Sphere(int lod) => SphereBand(lod, Detail[lod].Rings, Detail[lod].Rings);

    /// <summary>The upper half of a sphere of diameter 1, open at its rim (the round end of a capsule).</summary>
    public static MeshData Hemisphere(int lod) => SphereBand(lod, (Detail[lod].Rings + 1) / 2, Detail[lod].Rings);

    /// <summary>An upright cylinder of diameter and height 1, with caps, or open (a capsule's body) without.</summary>
    public static MeshData Cylinder(int lod, bool caps = true)
    {
        var b = new Builder();
        var segments = Detail[lod].Segments;
        Side(b, segments, 0.5f, 0.5f);
        if (caps)
        {
            Cap(b, segments, 0.5f, Vector3.UnitY);
            Cap(b, segments, -0.5f, -Vector3.UnitY);
        }

        return b.Build();
    }

    /// <summary>A cone with a base of diameter 1 at -0.5 and its tip at +0.5.</summary>
    public static MeshData Cone(int lod)
    {
        var b = new Builder();
        var segments = Detail[lod].Segments;
        Side(b, segments, 0.5f, 0f);
        Cap(b, segments, -0.5f, -Vector3.UnitY);
        return b.Build();
    }

    public static MeshData Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        var a = b.Vertex(new Vector3(-0.5f, 0f, -0.5f), n);
        var c = b.Vertex(new Vector3(0.5f, 0f, -0.5f), n);
        var d = b.Vertex(new Vector3(0.5f, 0f, 0.5f), n);
        var e = b.Vertex(new Vector3(-0.5f, 0f, 0.5f), n);
        b.Triangle(a, c, d);
        b.Triangle(a, d, e);
        return b.Build();
    }

    public static MeshData Quad()
    {
        var b = new Builder();
        var n = Vector3.UnitZ;
        var a = b.Vertex(new Vector3(-0.5f, -0.5f, 0f), n);
        var c = b.Vertex(new Vector3(0.5f, -0.5f, 0f), n);
        var d = b.Vertex(new Vector3(0.5f, 0.5f, 0f), n);
        var e = b.Vertex(new Vector3(-0.5f, 0.5f, 0f), n);
        b.Triangle(a, c, d);
        b.Triangle(a, d, e);
        return b.Build();
    }

    /// <summary>Rings 0..<paramref name="rings"/> of a sphere divided into <paramref name="fullRings"/> from pole to pole.</summary>
    private static MeshData SphereBand(int lod, int rings, int fullRings)
    {
        var b = new Builder();
        var segments = Detail[lod].Segments;
        for (var r = 0; r <= rings; r++)
        {
            var theta = MathF.PI * r / fullRings;
            if (rings < fullRings && r == rings)
            {
                theta = MathF.PI * 0.5f; // the rim of a hemisphere lies exactly on its equator
            }

            for (var s = 0; s <= segments; s++)
            {
                var phi = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * 0.5f, n);
            }
        }

        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var i0 = (r * row) + s;
                var i1 = i0 + 1;
                var i2 = i0 + row;
                var i3 = i2 + 1;
                b.Triangle(i0, i2, i1);
                b.Triangle(i1, i2, i3);
            }
        }

        return b.Build();
    }

    /// <summary>The side of a cylinder or cone from y -0.5 (bottom radius) to +0.5 (top radius), with smooth normals.</summary>
    private static void Side(Builder b, int segments, float bottomRadius, float topRadius)
    {
        var slope = bottomRadius - topRadius;
        var start = b.Count;
        for (var s = 0; s <= segments; s++)
        {
            var phi = MathF.Tau * s / segments;
            var radial = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            var n = Vector3.Normalize(radial + new Vector3(0f, slope, 0f));
            b.Vertex((radial * bottomRadius) + new Vector3(0f, -0.5f, 0f), n);
            if (topRadius > 0f)
            {
                b.Vertex((radial * topRadius) + new Vector3(0f, 0.5f, 0f), n);
            }
            else
            {
                // A tip vertex per segment, with the normal of the middle of its face, keeps the shading smooth.
                var mid = MathF.Tau * (s + 0.5f) / segments;
                var midRadial = new Vector3(MathF.Cos(mid), 0f, MathF.Sin(mid));
                b.Vertex(new Vector3(0f, 0.5f, 0f), Vector3.Normalize(midRadial + new Vector3(0f, slope, 0f)));
            }
        }

        for (var s = 0; s < segments; s++)
        {
            var bottom = start + (s * 2);
            var top = bottom + 1;
            var nextBottom = bottom + 2;
            var nextTop = bottom + 3;
            b.Triangle(bottom, top, nextBottom);
            if (topRadius > 0f)
            {
                b.Triangle(nextBottom, top, nextTop);
            }
        }
    }

    private static void Cap(Builder b, int segments, float y, Vector3 normal)
    {
        var centre = b.Vertex(new Vector3(0f, y, 0f), normal);
        var first = b.Count;
        for (var s = 0; s <= segments; s++)
        {
            var phi = MathF.Tau * s / segments;
            b.Vertex(new Vector3(MathF.Cos(phi) * 0.5f, y, MathF.Sin(phi) * 0.5f), normal);
        }

        for (var s = 0; s < segments; s++)
        {
            b.Triangle(centre, first + s, first + s + 1);
        }
    }

    /// <summary>Collects vertices and triangles; every triangle is turned to face the way its vertex normals point.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<ushort> _indices = [];

        public int Count => _positions.Count;

        public int Vertex(Vector3 position, Vector3 normal)
        {
            _positions.Add(position);
            _normals.Add(normal);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var pa = _positions[a];
            var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            if (face.LengthSquared() < 1e-12f)
            {
                return; // degenerate (sphere poles)
            }

            if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0f)
            {
                (b, c) = (c, b);
            }

            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        public MeshData Build() => new([.. _positions], [.. _normals], [.. _indices]);
    }
}
