using System.Numerics;
using System.Runtime.InteropServices;
using Holdout.Desktop.Rendering;
using Holdout.Engine.Core;

namespace Holdout.Desktop.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string, int> Slots()
    {
        var data = new TheoryData<string, int>();
        for (var slot = 0; slot < MeshSlots.Count; slot++)
        {
            data.Add($"slot {slot}", slot);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void EveryMeshIsUnitSizedAndWoundToFaceOut(string name, int slot)
    {
        var mesh = MeshSlots.Build(slot);
        Assert.True(mesh.TriangleCount > 0, name);
        foreach (var p in mesh.Positions)
        {
            Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{name}: {p} outside the unit cube");
        }

        // Back faces are culled: a triangle wound the wrong way would be a hole in the shape.
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var n = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f, $"{name}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void CompactBoxLightsEveryFaceFlatFromItsTrianglesLastVertex()
    {
        var box = PrimitiveMeshes.CompactBox();
        Assert.Equal(8, box.Positions.Length);
        Assert.Equal(12, box.TriangleCount);
        var faces = new HashSet<Vector3>();
        for (var t = 0; t < box.Indices.Length; t += 3)
        {
            var a = box.Positions[box.Indices[t]];
            var b = box.Positions[box.Indices[t + 1]];
            var c = box.Positions[box.Indices[t + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));

            // The colour of the whole triangle comes from its last vertex, so that vertex must carry the face's
            // normal; the face normal also points out of the box, or culling would open a hole.
            Assert.True(Vector3.Distance(face, box.Normals[box.Indices[t + 2]]) < 1e-5f, $"triangle {t / 3}: {face} lit as {box.Normals[box.Indices[t + 2]]}");
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"triangle {t / 3} faces inwards");
            faces.Add(face);
        }

        Assert.Equal(6, faces.Count);
    }

    [Fact]
    public void PackingMirrorsZKeepsWindingAndCarriesTheColor()
    {
        var world = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromQuaternion(MathUtil.FromYawDegrees(30)) * Matrix4x4.CreateTranslation(4, 5, 6);
        var color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        var packed = InstanceBuffer.Pack(world, color);
        var mirrored = InstanceBuffer.Unpack(packed, out var back);
        Assert.Equal(color, back);

        // The mirrored matrix moves a mirrored point to the mirrored image of where the engine puts it.
        var local = new Vector3(0.3f, -0.2f, 0.4f);
        var expected = SceneRenderer.Mirror(Vector3.Transform(local, world));
        var actual = Vector3.Transform(SceneRenderer.Mirror(local), mirrored);
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} != {expected}");
        Assert.True(mirrored.GetDeterminant() > 0f, "mirroring on both sides keeps the winding");
        Assert.Equal(4f, packed.M14, 5);
        Assert.Equal(-6f, packed.M34, 5);
    }

    /// <summary>
    /// A box goes to the driver as its corners and the faces that look towards the eye: a face missing is a hole, an
    /// extra one only costs time. Judged as the GPU does, by the winding of each triangle in the mirrored frame; and
    /// every triangle must light flat from its last corner, with the box's colour, as the instanced boxes did.
    /// </summary>
    [Fact]
    public unsafe void BoxSheetsSendExactlyTheFacesThatFaceTheEyeLitFlat()
    {
        var rnd = new Random(5);
        float R(float a, float b) => a + (rnd.NextSingle() * (b - a));
        var box = PrimitiveMeshes.CompactBox();
        var mesh = new Raylib_cs.Mesh
        {
            Vertices = (float*)NativeMemory.Alloc(8 * 12),
            Normals = (float*)NativeMemory.Alloc(8 * 12),
            Colors = (byte*)NativeMemory.Alloc(8 * 4),
            Indices = (ushort*)NativeMemory.Alloc(36 * 2),
        };
        try
        {
            for (var i = 0; i < 600; i++)
            {
                var rotation = Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
                var world = Matrix4x4.CreateScale(R(0.01f, 3f), R(0.01f, 3f), R(0.01f, 3f)) * Matrix4x4.CreateFromQuaternion(rotation)
                    * Matrix4x4.CreateTranslation(R(-20, 20), R(0, 5), R(-20, 20));
                if (i % 4 == 0)
                {
                    // A part under a rotated, unevenly scaled parent: sheared.
                    world *= Matrix4x4.CreateFromQuaternion(MathUtil.FromYawDegrees(R(0, 360))) * Matrix4x4.CreateScale(1f, R(0.5f, 2f), R(0.5f, 2f));
                }

                var mirrored = i % 97 == 0;
                if (mirrored)
                {
                    world = Matrix4x4.CreateScale(-1f, 1f, 1f) * world;
                }

                var eye = i % 50 == 0 ? world.Translation : new Vector3(R(-30, 30), R(0.5f, 30), R(-30, 30));
                var color = new Color(R(0, 1), R(0, 1), R(0, 1), 1f);
                var packed = InstanceBuffer.Pack(world, color);
                var placed = InstanceBuffer.Unpack(packed, out _);
                var glEye = SceneRenderer.Mirror(eye);
                var count = BoxSheet.Fill(mesh, [packed], glEye);
                var sent = new HashSet<(int, int, int)>();
                for (var t = 0; t < count; t += 3)
                {
                    sent.Add((mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]));
                }

                var positions = (Vector3*)mesh.Vertices;
                var normals = (Vector3*)mesh.Normals;
                for (var c = 0; c < 8; c++)
                {
                    var expected = Vector3.Transform(box.Positions[c], placed);
                    Assert.True(Vector3.Distance(expected, positions[c]) < 1e-3f, $"case {i}: corner {c} at {positions[c]}, not {expected}");
                    Assert.Equal(DesktopFonts.ToRaylib(color).R, mesh.Colors[(c * 4) + 0]);
                }

                if (mirrored)
                {
                    Assert.Equal(36, count);
                    continue;
                }

                for (var t = 0; t < box.Indices.Length; t += 3)
                {
                    var key = ((int)box.Indices[t], (int)box.Indices[t + 1], (int)box.Indices[t + 2]);
                    var a = positions[key.Item1];
                    var b = positions[key.Item2];
                    var c = positions[key.Item3];
                    var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                    var facing = Vector3.Dot(n, Vector3.Normalize(glEye - a));
                    if (facing > 1e-3f)
                    {
                        Assert.True(sent.Contains(key), $"case {i}: triangle {t / 3} faces the eye but is not sent");
                        // Lit outwards, and by the face's own normal unless a parent's uneven scale shears the box.
                        var lit = Vector3.Dot(Vector3.Normalize(normals[key.Item3]), n);
                        Assert.True(i % 4 == 0 ? lit > 0f : lit > 0.999f, $"case {i}: triangle {t / 3} is lit by {normals[key.Item3]}, not its face {n}");
                    }
                    else if (facing < -1e-2f)
                    {
                        Assert.False(sent.Contains(key), $"case {i}: triangle {t / 3} faces away but is sent");
                    }
                }
            }
        }
        finally
        {
            NativeMemory.Free(mesh.Vertices);
            NativeMemory.Free(mesh.Normals);
            NativeMemory.Free(mesh.Colors);
            NativeMemory.Free(mesh.Indices);
        }
    }
}
