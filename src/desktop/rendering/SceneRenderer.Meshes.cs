using System.Numerics;
using SilentMission.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace SilentMission.Desktop.Rendering;

// The meshes on the GPU: game-written meshes uploaded again when their version moves and
// released when no longer drawn, and the static renderers merged into one mesh per surface and cell
// (their colours in the vertices), and a renderer's shape with its extra parts as one mesh.
internal sealed unsafe partial class SceneRenderer
{
    // ---- Meshes written by the game ----------------------------------------------------------------

    /// <summary>A game-written mesh on the GPU: one buffer of its full capacity, refilled when its version moves.</summary>
    private sealed class DynamicUpload
    {
        public RlMesh Mesh;
        public int Version = -1;
        public long LastFrame;
    }

    /// <summary>What a renderer draws: its unit primitive, or its dynamic mesh as last committed.</summary>
    private RlMesh MeshOf(MeshRenderer r)
    {
        if (r.Mesh is not { } data)
        {
            return r.Extra is { } extra ? CompoundOf(r.Shape, extra) : _unit[(int)r.Shape];
        }

        if (!_dynamic.TryGetValue(data, out var upload))
        {
            upload = new DynamicUpload { Mesh = NewMesh(data.Capacity, 0) };
            upload.Mesh.VerticesAs<Vector3>().Clear();
            upload.Mesh.NormalsAs<Vector3>().Clear();
            UploadMesh(ref upload.Mesh, true);
            _dynamic[data] = upload;
            _dynamicMeshes.Add(data);
        }

        if (upload.Version != data.Version)
        {
            upload.Version = data.Version;
            UpdateMeshBuffer(upload.Mesh, 0, data.Positions, 0);
            UpdateMeshBuffer(upload.Mesh, 2, data.Normals, 0);
            upload.Mesh.VertexCount = data.VertexCount;
            upload.Mesh.TriangleCount = data.VertexCount / 3;
        }

        upload.LastFrame = _frame;
        return upload.Mesh;
    }

    // The renderer's shape and its extra parts as one mesh, built again when the parts change.
    private RlMesh CompoundOf(PrimitiveShape shape, CompoundShape extra)
    {
        if (!_compound.TryGetValue(extra, out var upload))
        {
            upload = new DynamicUpload();
            _compound[extra] = upload;
            _compoundShapes.Add(extra);
        }

        if (upload.Version != extra.Version)
        {
            if (upload.Version >= 0)
            {
                UnloadMesh(upload.Mesh);
            }

            upload.Version = extra.Version;
            upload.Mesh = MergeParts(shape, extra);
        }

        upload.LastFrame = _frame;
        return upload.Mesh;
    }

    private RlMesh MergeParts(PrimitiveShape shape, CompoundShape extra)
    {
        var own = _unitData[(int)shape].Indexed();
        var vertexTotal = own.Positions.Length;
        var indexTotal = own.Indices.Length;
        foreach (var (s, _) in extra.Parts)
        {
            vertexTotal += _unitData[(int)s].Indexed().Positions.Length;
            indexTotal += _unitData[(int)s].Indexed().Indices.Length;
        }

        var mesh = NewMesh(vertexTotal, indexTotal);
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        var at = 0;
        var index = 0;
        for (var p = -1; p < extra.Parts.Count; p++)
        {
            var (s, local) = p < 0 ? (shape, Matrix4x4.Identity) : extra.Parts[p];
            Matrix4x4.Invert(local, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var data = _unitData[(int)s].Indexed();
            var first = at;
            for (var v = 0; v < data.Positions.Length; v++)
            {
                vertices[at] = Vector3.Transform(data.Positions[v], local);
                normals[at++] = WorldNormal(data.Normals[v], normalMatrix);
            }

            foreach (var i in data.Indices)
            {
                indices[index++] = (ushort)(first + i);
            }
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    // A mesh not drawn for a few seconds (its scene is gone, or it is hidden) gives its GPU buffers back.
    private void ReleaseUnusedDynamic()
    {
        for (var i = _compoundShapes.Count - 1; i >= 0; i--)
        {
            var shape = _compoundShapes[i];
            if (_frame - _compound[shape].LastFrame > 300)
            {
                UnloadMesh(_compound[shape].Mesh);
                _compound.Remove(shape);
                _compoundShapes[i] = _compoundShapes[^1];
                _compoundShapes.RemoveAt(_compoundShapes.Count - 1);
            }
        }

        for (var i = _dynamicMeshes.Count - 1; i >= 0; i--)
        {
            var data = _dynamicMeshes[i];
            var upload = _dynamic[data];
            if (_frame - upload.LastFrame > 300)
            {
                UnloadMesh(upload.Mesh);
                _dynamic.Remove(data);
                _dynamicMeshes[i] = _dynamicMeshes[^1];
                _dynamicMeshes.RemoveAt(_dynamicMeshes.Count - 1);
            }
        }
    }

    // ---- Static geometry ------------------------------------------------------------------------

    private void RebuildStatic(RenderingSystem rendering)
    {
        UnloadChunkMeshes();
        _drawList.RebuildChunks(rendering.Renderers);
        var chunks = _drawList.Chunks;
        for (var c = 0; c < chunks.Count; c++)
        {
            _chunkMeshes.Add(Merge(chunks[c].Renderers));
        }

        _builtFor = rendering;
        _builtRevision = rendering.StaticRevision;
        _staticBuilds++;
    }

    private void UnloadChunkMeshes()
    {
        foreach (var mesh in _chunkMeshes)
        {
            UnloadMesh(mesh);
        }

        _chunkMeshes.Clear();
    }

    /// <summary>Each unit shape's own box, indexed by shape.</summary>
    private static Bounds[] ShapeBounds(MeshData[] shapes)
    {
        var bounds = new Bounds[shapes.Length];
        for (var i = 0; i < shapes.Length; i++)
        {
            var b = Bounds.Empty;
            foreach (var p in shapes[i].Positions)
            {
                b = b.Union(new Bounds(p, p));
            }

            bounds[i] = b;
        }

        return bounds;
    }

    // One mesh of the renderers' shapes in world space, each in its material's colour: indexed while
    // its vertices fit 16-bit indices.
    private RlMesh Merge(List<MeshRenderer> renderers)
    {
        var vertexTotal = 0;
        var indexTotal = 0;
        foreach (var r in renderers)
        {
            var shape = _unitData[(int)r.Shape].Indexed();
            vertexTotal += shape.Positions.Length;
            indexTotal += shape.Indices.Length;
        }

        var indexed = vertexTotal <= ushort.MaxValue + 1;
        var mesh = indexed ? NewMesh(vertexTotal, indexTotal) : NewMesh(indexTotal, 0);
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        mesh.AllocColors();
        var colours = mesh.ColorsAs<RlColor>();
        var indices = indexed ? mesh.IndicesAs<ushort>() : default;
        var faces = mesh.TexCoordsAs<Vector2>();
        var faceSizes = mesh.TexCoords2As<Vector2>();
        var at = 0;
        var index = 0;
        foreach (var r in renderers)
        {
            var world = r.Transform.LocalToWorld;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var shape = _unitData[(int)r.Shape].Indexed();
            var colour = ToRl(_drawList.MaterialOf(r).Color);
            var isBox = r.Shape == PrimitiveShape.Box;
            var scale = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
            var first = at;
            if (indexed)
            {
                for (var v = 0; v < shape.Positions.Length; v++)
                {
                    if (isBox)
                    {
                        (faces[at], faceSizes[at]) = OnFace(shape.Positions[v], shape.Normals[v], scale);
                    }

                    colours[at] = colour;
                    vertices[at] = Vector3.Transform(shape.Positions[v], world);
                    normals[at++] = WorldNormal(shape.Normals[v], normalMatrix);
                }

                foreach (var i in shape.Indices)
                {
                    indices[index++] = (ushort)(first + i);
                }

                continue;
            }

            foreach (var i in shape.Indices)
            {
                if (isBox)
                {
                    (faces[at], faceSizes[at]) = OnFace(shape.Positions[i], shape.Normals[i], scale);
                }

                colours[at] = colour;
                vertices[at] = Vector3.Transform(shape.Positions[i], world);
                normals[at++] = WorldNormal(shape.Normals[i], normalMatrix);
            }
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Where a unit box's corner lies across its face, in metres from the face's low corner, and the
    /// face's size in metres, for the lit programs' edge shading (the two axes across the normal).
    /// </summary>
    private static (Vector2 At, Vector2 Size) OnFace(Vector3 position, Vector3 normal, Vector3 scale)
    {
        var p = (position + new Vector3(0.5f)) * scale;
        var n = Vector3.Abs(normal);
        return n.X > 0.5f ? (new Vector2(p.Y, p.Z), new Vector2(scale.Y, scale.Z))
            : n.Y > 0.5f ? (new Vector2(p.X, p.Z), new Vector2(scale.X, scale.Z))
            : (new Vector2(p.X, p.Y), new Vector2(scale.X, scale.Y));
    }

    private static Vector3 WorldNormal(Vector3 normal, Matrix4x4 normalMatrix)
    {
        var n = Vector3.TransformNormal(normal, normalMatrix);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    /// <summary>
    /// A triangle mesh with room for this many positions and normals, and indices (none: a plain
    /// triangle list); its texture coordinates are zero.
    /// </summary>
    private static RlMesh NewMesh(int vertexCount, int indexCount)
    {
        var mesh = new RlMesh { VertexCount = vertexCount, TriangleCount = (indexCount > 0 ? indexCount : vertexCount) / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.TexCoordsAs<Vector2>().Clear();
        mesh.AllocTexCoords2();
        mesh.TexCoords2As<Vector2>().Clear();
        if (indexCount > 0)
        {
            mesh.AllocIndices();
        }

        return mesh;
    }

    private static RlMesh Upload(MeshData data)
    {
        var shape = data.Indexed();
        var mesh = NewMesh(shape.Positions.Length, shape.Indices.Length);
        shape.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        shape.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        shape.Indices.CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
