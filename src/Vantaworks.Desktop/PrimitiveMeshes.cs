/*
 * Generates the primitive shapes in code and keeps them on the GPU for the renderer to fetch by
 * type. Each shape method fills a Builder with vertices and triangles, and Upload copies that into
 * a raylib mesh. Sphere, capsule, cylinder and cone share AddLatheRows, which spins a profile
 * about Y, while Tri settles the winding for them all. Load needs an open window and must run
 * before the indexer is used, as the slots hold empty meshes until then.
 */
using RL = Raylib_cs.Raylib;

namespace Vantaworks.Desktop;

/// <summary>
/// The built-in meshes, made once on the GPU at the sizes the platform states. They are symmetric
/// in Z (the quad is drawn from both sides), so the renderer's Z mirror draws them unchanged.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>
    /// Indexed by the numeric value of PrimitiveType, so a new primitive needs a larger array as
    /// well as a line in Load.
    /// </summary>
    private readonly Raylib_cs.Mesh[] _meshes = new Raylib_cs.Mesh[7];

    /// <summary>A unit disc-less square in XZ facing up, for blob shadows.</summary>
    public Raylib_cs.Mesh groundQuad { get; private set; }

    public void Load()
    {
        _meshes[(int)PrimitiveType.Cube] = Upload(Cube());
        _meshes[(int)PrimitiveType.Sphere] = Upload(Sphere(0.5f, 24, 32));
        _meshes[(int)PrimitiveType.Capsule] = Upload(Capsule(0.5f, 2f, 24, 32));
        _meshes[(int)PrimitiveType.Cylinder] = Upload(Cylinder(0.5f, 2f, 32));
        _meshes[(int)PrimitiveType.Cone] = Upload(Cone(0.5f, 1f, 32));
        _meshes[(int)PrimitiveType.Plane] = Upload(Plane(10f, 10));
        _meshes[(int)PrimitiveType.Quad] = Upload(Quad());
        groundQuad = Upload(Plane(1f, 1));
    }

    public Raylib_cs.Mesh this[PrimitiveType type] => _meshes[(int)type];

    /// <summary>
    /// A VaoId of 0 marks a slot that was never uploaded, so this also works when Load did not run
    /// or stopped partway.
    /// </summary>
    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++)
        {
            if (_meshes[i].VaoId != 0) RL.UnloadMesh(_meshes[i]);
        }
        if (groundQuad.VaoId != 0) RL.UnloadMesh(groundQuad);
    }

    /// <summary>
    /// Collects a mesh on the CPU. Positions, normals and uvs run in parallel, one entry per
    /// vertex, which holds as long as vertices go in through Add.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> positions = new();
        public readonly List<Vector3> normals = new();
        public readonly List<Vector2> uvs = new();
        public readonly List<int> indices = new();

        /// <summary>
        /// Returns the new vertex's index, for use in Tri and QuadFace.
        /// </summary>
        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>Adds a triangle, wound counter-clockwise seen from where its normal points in the drawn (right-handed) space.</summary>
        public void Tri(int a, int b, int c)
        {
            var pa = positions[a];
            var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
            var n = normals[a] + normals[b] + normals[c];
            indices.Add(a);
            // The vertex normals decide the order, so callers need not care about winding. In the
            // 1 by 1 plane, the first triangle's edges (1,0,0) and (1,0,1) cross to (0,-1,0),
            // against the normals' (0,3,0); b and c are therefore swapped.
            if (Vector3.Dot(face, n) >= 0f)
            {
                indices.Add(b);
                indices.Add(c);
            }
            else
            {
                indices.Add(c);
                indices.Add(b);
            }
        }

        /// <summary>
        /// Corners must follow the outline in order, either way round, because the two triangles
        /// share the diagonal from a to c.
        /// </summary>
        public void QuadFace(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }
    }

    /// <summary>
    /// Indices are stored as 16 bits, which limits a mesh to 65,536 vertices; the capsule, the
    /// largest here, has 26 rows of 33, or 858.
    /// </summary>
    private static unsafe Raylib_cs.Mesh Upload(Builder b)
    {
        var mesh = new Raylib_cs.Mesh(b.positions.Count, b.indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < b.positions.Count; i++)
        {
            v[i] = b.positions[i];
            n[i] = b.normals[i];
            t[i] = b.uvs[i];
        }
        for (var i = 0; i < b.indices.Count; i++) idx[i] = (ushort)b.indices[i];
        // Writes the GPU ids into the struct, so the mesh must be returned after this call for
        // drawing and Dispose to see them. False asks for buffers that are not meant to be
        // updated.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Each face gets four vertices of its own, 24 in all, because shared corners could not carry a
    /// flat normal per face.
    /// </summary>
    private static Builder Cube()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to n or the cross product would be zero, hence
            // X for the top and bottom. For n = +X, u is Y and w is Z, which puts a0 at (0.5,
            // -0.5, -0.5).
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var a0 = b.Add(c - u * 0.5f - w * 0.5f, n, new Vector2(0, 0));
            var a1 = b.Add(c + u * 0.5f - w * 0.5f, n, new Vector2(1, 0));
            var a2 = b.Add(c + u * 0.5f + w * 0.5f, n, new Vector2(1, 1));
            var a3 = b.Add(c - u * 0.5f + w * 0.5f, n, new Vector2(0, 1));
            b.QuadFace(a0, a1, a2, a3);
        }
        return b;
    }

    private static Builder Sphere(float r, int rings, int slices)
    {
        var b = new Builder();
        AddLatheRows(b, rings, slices, i =>
        {
            // Runs from the top pole to the bottom one: with 24 rings, row 0 points straight up
            // and row 12 is the equator, with normal (1, 0).
            var phi = MathF.PI * i / rings;
            var n = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            return (n * r, n, 0f);
        });
        return b;
    }

    private static Builder Capsule(float r, float height, int rings, int slices)
    {
        var b = new Builder();
        // Distance from the middle to each hemisphere's centre: 2 * 0.5 - 0.5 = 0.5 for the
        // built-in capsule. Height must be at least 2r, or the halves overlap.
        var half = height * 0.5f - r;
        var hemi = rings / 2;
        // Top hemisphere rows, then the bottom one, each shifted along Y; the gap between is the side wall.
        AddLatheRows(b, rings + 1, slices, i =>
        {
            // The equator is emitted twice, which is why one extra row is requested. With 24
            // rings, rows 12 and 13 both use k = 12 but sit at y = 0.5 and -0.5, forming the wall.
            // This needs an even ring count.
            var k = i <= hemi ? i : i - 1;
            var phi = MathF.PI * k / rings;
            var n = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            var shift = i <= hemi ? half : -half;
            return (n * r + new Vector2(0f, shift), n, 0f);
        });
        return b;
    }

    /// <summary>Rows of a surface of revolution about Y: row i gives (radius, y), a 2D normal (outward, up) and a spare value.</summary>
    private static void AddLatheRows(Builder b, int rows, int slices, Func<int, (Vector2 point, Vector2 normal, float spare)> row)
    {
        var start = b.positions.Count;
        for (var i = 0; i <= rows; i++)
        {
            var (p, n, _) = row(i);
            // One vertex more than there are slices: the last repeats the first one's place with u
            // = 1, so the texture does not run backwards across the seam.
            for (var j = 0; j <= slices; j++)
            {
                var theta = MathF.Tau * j / slices;
                var (s, c) = MathF.SinCos(theta);
                b.Add(new Vector3(p.X * c, p.Y, p.X * s), Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * s) + new Vector3(0, 1e-6f, 0)), new Vector2((float)j / slices, 1f - (float)i / rows));
            }
        }
        var stride = slices + 1;
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                var a = start + i * stride + j;
                var c = a + stride;
                // Where a row shrinks to a point, as at the sphere's top, neighbours coincide and
                // the triangle would have no area, so it is left out. The comparison is exact; a
                // tiny radius still produces triangles.
                if (b.positions[a] != b.positions[a + 1]) b.Tri(a, c, a + 1);
                if (b.positions[c] != b.positions[c + 1]) b.Tri(a + 1, c, c + 1);
            }
        }
    }

    private static Builder Cylinder(float r, float height, int slices)
    {
        var b = new Builder();
        var h = height * 0.5f;
        // The wall's normals are horizontal. The caps add their own rim vertices with vertical
        // normals, which keeps the edge sharp.
        AddLatheRows(b, 1, slices, i => (new Vector2(r, i == 0 ? h : -h), new Vector2(1f, 0f), 0f));
        Cap(b, r, h, slices, up: true);
        Cap(b, r, -h, slices, up: false);
        return b;
    }

    private static Builder Cone(float r, float height, int slices)
    {
        var b = new Builder();
        var h = height * 0.5f;
        // Perpendicular to the side, which runs by (r, -height): for r = 0.5 and height 1 the
        // normal is about (0.894, 0.447).
        var slope = Vector2.Normalize(new Vector2(height, r));
        // The tip keeps a radius of 0.0001 rather than 0, so its vertices stay distinct and
        // AddLatheRows drops no triangles there.
        AddLatheRows(b, 1, slices, i => (new Vector2(i == 0 ? 0.0001f : r, i == 0 ? h : -h), slope, 0f));
        Cap(b, r, -h, slices, up: false);
        return b;
    }

    /// <summary>
    /// Builds a fan around a centre vertex. The rim's first point is repeated at the end, so the
    /// last triangle needs no wrap-around; the normal alone makes the cap face up or down.
    /// </summary>
    private static void Cap(Builder b, float r, float y, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var first = b.positions.Count;
        for (var j = 0; j <= slices; j++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * j / slices);
            b.Add(new Vector3(r * c, y, r * s), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        for (var j = 0; j < slices; j++) b.Tri(centre, first + j, first + j + 1);
    }

    /// <summary>
    /// Cells must be at least 1, as it divides the uvs. Size 10 with 10 cells gives 121 vertices
    /// and 200 triangles.
    /// </summary>
    private static Builder Plane(float size, int cells)
    {
        var b = new Builder();
        var h = size * 0.5f;
        var stride = cells + 1;
        for (var i = 0; i <= cells; i++)
        {
            for (var j = 0; j <= cells; j++)
            {
                var u = (float)j / cells;
                var v = (float)i / cells;
                b.Add(new Vector3(-h + size * u, 0f, -h + size * v), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                var a = i * stride + j;
                b.QuadFace(a, a + 1, a + stride + 1, a + stride);
            }
        }
        return b;
    }

    private static Builder Quad()
    {
        // Faces −Z in the world, which the mirror turns into +Z; the renderer draws it without culling.
        var b = new Builder();
        // The corners run counter-clockwise seen from +Z, agreeing with this normal, so Tri keeps
        // their order.
        var n = Vector3.UnitZ;
        var a0 = b.Add(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0, 0));
        var a1 = b.Add(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1, 0));
        var a2 = b.Add(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1, 1));
        var a3 = b.Add(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0, 1));
        b.QuadFace(a0, a1, a2, a3);
        return b;
    }
}
