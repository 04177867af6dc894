/*
 * Builds one mesh for each kind of shape that `MeshBuilder` offers, then walks its triangles. Two
 * things must hold for each triangle: its normal points away from the centre of the shape, and the
 * order of its corners gives a cross product on the same side as that normal. Adding a shape takes
 * a new case, an `InlineData` row, and a `centre` strictly inside the shape.
 */
using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Engine;

public class MeshBuilderTests
{
    // Every face of a closed convex shape must face away from its centre, and its winding must
    // agree with its normal: one rule whether the builder derives the normal or is given it.
    [Theory]
    [InlineData("box")]
    [InlineData("wheel")]
    [InlineData("cone")]
    [InlineData("facet-quads")]
    [InlineData("facets")]
    [InlineData("quads-with-normals")]
    public void Normals_point_outwards(string shape)
    {
        var b = new MeshBuilder();
        var centre = Vector3.Zero;
        switch (shape)
        {
            case "box":
                b.Box(Vector3.Zero, new Vector3(2, 1, 4), Color.red, 0.5f);
                break;
            case "facet-quads":
                // A cube whose faces list their corners in either direction round the edge.
                for (int axis = 0; axis < 3; axis++)
                {
                    for (int sign = -1; sign <= 1; sign += 2)
                    {
                        var n = Vector3.Zero;
                        n[axis] = sign;
                        var u = Vector3.Zero;
                        u[(axis + 1) % 3] = 1f;
                        var v = Vector3.Zero;
                        v[(axis + 2) % 3] = 1f;
                        // The swap keeps u × v equal to `n` on the negative sides. For the +X face
                        // u is Y and v is Z, and Y × Z is +X; for the -X face they change places,
                        // and Z × Y is -X.
                        if (sign < 0)
                        {
                            (u, v) = (v, u);
                        }
                        b.FacetQuad(n - u - v, n + u - v, n + u + v, n - u + v, n, new Color32(200, 0, 0));
                    }
                }
                break;
            case "facets":
                // Four alternate corners of a cube form a regular tetrahedron centred on the
                // origin, so the default `centre` fits.
                Vector3[] p = [new(1, 1, 1), new(1, -1, -1), new(-1, 1, -1), new(-1, -1, 1)];
                b.Facet(p[0], p[1], p[2], Vector3.Zero, new Color32(0, 200, 0));
                b.Facet(p[0], p[2], p[3], Vector3.Zero, new Color32(0, 200, 0));
                b.Facet(p[0], p[3], p[1], Vector3.Zero, new Color32(0, 200, 0));
                b.Facet(p[1], p[3], p[2], Vector3.Zero, new Color32(0, 200, 0));
                break;
            case "quads-with-normals":
                // Top listed one way round, bottom the other: both must face their normals.
                b.Quad(new(-1, 1, -1), new(-1, 1, 1), new(1, 1, 1), new(1, 1, -1), Vector3.UnitY, new Color32(0, 0, 200));
                // In this order the corners wind towards +Y, as on the top, but the given normal
                // is -Y. The builder has to reverse the winding for the check below to pass.
                b.Quad(new(-1, -1, -1), new(-1, -1, 1), new(1, -1, 1), new(1, -1, -1), -Vector3.UnitY, new Color32(0, 0, 200));
                break;
            case "wheel":
                b.CylinderX(Vector3.Zero, 0.4f, 0.3f, 12, Color.black, Color.gray);
                break;
            default:
                b.Cone(Vector3.Zero, 1f, 3f, 8, Color.green);
                // The origin lies on the plane of the cone's base, where the outward test would
                // give exactly zero. A quarter of the height, 3 / 4 = 0.75, is the centroid of a
                // solid cone and lies well inside.
                centre = new Vector3(0, 0.75f, 0);
                break;
        }
        var m = b.ToMesh(shape);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            // The middle of the triangle. Its offset from `centre` gives the outward direction to
            // compare with the normal.
            var c = (a + m.Vertices[m.Indices[t + 1]] + m.Vertices[m.Indices[t + 2]]) / 3f;
            var n = m.Normals[m.Indices[t]];
            Assert.True(Vector3.Dot(n, c - centre) > 0, $"{shape} face {t / 3} faces inwards");
            var wound = Vector3.Cross(m.Vertices[m.Indices[t + 1]] - a, m.Vertices[m.Indices[t + 2]] - a);
            // The strict comparison also rejects a triangle without area, whose cross product is
            // zero.
            Assert.True(Vector3.Dot(wound, n) > 0, $"{shape} face {t / 3} is wound against its normal");
        }
    }
}
