using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Engine;

public class MeshBuilderTests
{
    // Every face of a closed convex shape must face away from its centre.
    [Theory]
    [InlineData("box")]
    [InlineData("wheel")]
    [InlineData("cone")]
    public void Normals_point_outwards(string shape)
    {
        var b = new MeshBuilder();
        var centre = Vector3.Zero;
        switch (shape)
        {
            case "box":
                b.Box(Vector3.Zero, new Vector3(2, 1, 4), Color.red, 30f);
                break;
            case "wheel":
                b.CylinderX(Vector3.Zero, 0.4f, 0.3f, 12, Color.black, Color.gray);
                break;
            default:
                b.Cone(Vector3.Zero, 1f, 3f, 8, Color.green);
                centre = new Vector3(0, 0.75f, 0);
                break;
        }
        var m = b.ToMesh(shape);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var c = (a + m.Vertices[m.Indices[t + 1]] + m.Vertices[m.Indices[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(m.Normals[m.Indices[t]], c - centre) > 0, $"{shape} face {t / 3} faces inwards");
        }
    }
}
