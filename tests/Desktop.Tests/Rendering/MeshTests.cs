using System.Numerics;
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
    public void PackingMirrorsZKeepsWindingAndCarriesTheColour()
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
}
