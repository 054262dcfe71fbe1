/*
 * Checks the triangle lists that MeshData builds for each primitive shape. One test folds all
 * positions into a bounding box and compares it with the expected unit size. The other builds the
 * indexed form and follows each index back to the position and normal it replaces, then checks
 * that no vertex is stored twice.
 */
using System.Numerics;
using SilentMission.Desktop.Rendering;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Tests.Desktop;

public sealed class PrimitiveMeshTests
{
    // The unit primitives as the rendering model documents them: bounds of every vertex.
    [Theory]
    [InlineData(PrimitiveShape.Box, -0.5f, 0.5f, -0.5f, 0.5f, -0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, -0.5f, 0.5f, -0.5f, 0.5f, -0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, -0.5f, 0.5f, -0.5f, 0.5f, -0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Capsule, -0.5f, 0.5f, -1f, 1f, -0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Plane, -0.5f, 0.5f, 0f, 0f, -0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cone, -0.5f, 0.5f, -0.5f, 0.5f, 0f, 1f)]
    public void Each_primitive_fills_its_documented_unit_bounds(PrimitiveShape shape, float x0, float x1, float y0, float y1, float z0, float z1)
    {
        var mesh = MeshData.For(shape);
        // Starting from the opposite extremes lets the first vertex replace both values.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // Every three vertices make one triangle, so a remainder would mean a broken one.
        Assert.Equal(0, mesh.VertexCount % 3);
        Assert.Equal(new Vector3(x0, y0, z0), min, new Vector3Within(1e-4f));
        Assert.Equal(new Vector3(x1, y1, z1), max, new Vector3Within(1e-4f));
    }

    // The indexed form draws the very same triangles, corner for corner, from fewer vertices.
    [Theory]
    [InlineData(PrimitiveShape.Box, 24)]
    [InlineData(PrimitiveShape.Sphere, 0)]
    [InlineData(PrimitiveShape.Cylinder, 0)]
    [InlineData(PrimitiveShape.Capsule, 0)]
    [InlineData(PrimitiveShape.Plane, 4)]
    [InlineData(PrimitiveShape.Cone, 0)]
    public void The_indexed_form_draws_the_same_triangles_from_distinct_vertices(PrimitiveShape shape, int expectedVertices)
    {
        var mesh = MeshData.For(shape);
        var indexed = mesh.Indexed();

        Assert.Equal(mesh.VertexCount, indexed.Indices.Length);
        for (var i = 0; i < indexed.Indices.Length; i++)
        {
            Assert.Equal(mesh.Positions[i], indexed.Positions[indexed.Indices[i]]);
            Assert.Equal(mesh.Normals[i], indexed.Normals[indexed.Indices[i]]);
        }

        // A vertex is a position with its normal. The box therefore keeps 24: each of its 8
        // corners appears once for each of the 3 faces that meet there.
        Assert.Equal(indexed.Positions.Length, indexed.Positions.Zip(indexed.Normals).Distinct().Count());
        // Zero means that no exact count is known for the shape, and only a saving of more than 40
        // percent is asked for.
        if (expectedVertices > 0)
        {
            Assert.Equal(expectedVertices, indexed.Positions.Length);
        }
        else
        {
            Assert.True(indexed.Positions.Length < mesh.VertexCount * 0.6, $"{indexed.Positions.Length} of {mesh.VertexCount}");
        }
    }

    private sealed class Vector3Within(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance count as equal and must then share a hash code, which
        /// only a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
