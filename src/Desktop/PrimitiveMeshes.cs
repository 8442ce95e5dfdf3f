using System.Numerics;
using Raylib_cs;
using Vantics.Engine;

namespace Vantics.Desktop;

/// <summary>
/// The primitive shapes, built once as indexed meshes with shared vertices: a software GL shades every
/// vertex it is sent, so few, reused vertices are what keeps split-screen frames fast.
/// All are centred on the origin and sized to fit a unit cube, except the capsule (1 wide, 2 tall).
/// Triangles are wound counter-clockwise seen from outside (by the plain cross product); the renderer's
/// z mirror turns that into clockwise on screen, which it culls for.
/// </summary>
internal static unsafe class PrimitiveMeshes
{
    /// <summary>Half extents of each kind's box, for visibility tests.</summary>
    public static Vector3 HalfExtents(MeshKind k) => k switch
    {
        MeshKind.Capsule => new Vector3(0.5f, 1f, 0.5f),
        MeshKind.Plane => new Vector3(0.5f, 0f, 0.5f),
        MeshKind.Quad => new Vector3(0.5f, 0.5f, 0f),
        _ => new Vector3(0.5f),
    };

    /// <summary>Flat shapes are seen from both sides; closed ones only from outside.</summary>
    public static bool TwoSided(MeshKind k) => k == MeshKind.Plane || k == MeshKind.Quad;

    /// <summary>Whether a coarser version is worth having for shapes that are small on screen.</summary>
    public static bool Curved(MeshKind k) => k is MeshKind.Sphere or MeshKind.Cylinder or MeshKind.Capsule or MeshKind.Cone;

    /// <summary>The shape, uploaded; coarse is the version for when it covers few pixels.</summary>
    public static Mesh Build(MeshKind k, bool coarse = false) => Upload(Make(k, coarse));

    /// <summary>Vertices (position, normal, texture coordinate) and triangles of a shape, before upload.</summary>
    public sealed class Geometry
    {
        public Vector3[] positions, normals;
        public Vector2[] uvs;
        public ushort[] indices;
    }

    public static Geometry Make(MeshKind k, bool coarse = false)
    {
        var b = new Builder();
        // Multiples of 4 around and an even count of stacks, so both versions reach the same extents.
        int slices = coarse ? 12 : 20;
        switch (k)
        {
            case MeshKind.Cube: Cube(b); break;
            case MeshKind.Sphere: Sphere(b, slices, coarse ? 8 : 12); break;
            case MeshKind.Cylinder: Cylinder(b, slices); break;
            case MeshKind.Plane: Face(b, Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ); break;
            // Faces -z, upright, so a camera looking along +z reads its texture the right way round.
            case MeshKind.Quad: Face(b, Vector3.Zero, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY); break;
            case MeshKind.Capsule: Capsule(b, slices, coarse ? 3 : 5); break;
            case MeshKind.Cone: Cone(b, slices); break;
            default: Cube(b); break;
        }
        if (b.pos.Count > ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
        return new Geometry { positions = b.pos.ToArray(), normals = b.nrm.ToArray(), uvs = b.uv.ToArray(), indices = b.idx.ToArray() };
    }

    static Mesh Upload(Geometry g)
    {
        int n = g.positions.Length;
        var m = new Mesh { VertexCount = n, TriangleCount = g.indices.Length / 3 };
        // Raylib frees these with its own allocator when the mesh is unloaded.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(g.indices.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            var p = g.positions[i]; var q = g.normals[i]; var t = g.uvs[i];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
        }
        for (int i = 0; i < g.indices.Length; i++) m.Indices[i] = g.indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    sealed class Builder
    {
        public readonly List<Vector3> pos = new(), nrm = new();
        public readonly List<Vector2> uv = new();
        public readonly List<ushort> idx = new();

        public int V(Vector3 p, Vector3 n, Vector2 t) { pos.Add(p); nrm.Add(Vector3.Normalize(n)); uv.Add(t); return pos.Count - 1; }

        /// <summary>A triangle, turned so it winds counter-clockwise seen from the side its normals face.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            if (Vector3.Dot(face, nrm[a] + nrm[b] + nrm[c]) < 0) (b, c) = (c, b);
            idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
        }

        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }
    }

    /// <summary>
    /// A unit square around centre, facing n. right and up are the texture's u and -v directions as
    /// seen from the front in the left-handed world, so pictures are not mirrored.
    /// </summary>
    static void Face(Builder b, Vector3 centre, Vector3 n, Vector3 right, Vector3 up)
    {
        Vector3 r = right * 0.5f, u = up * 0.5f;
        int v0 = b.V(centre - r - u, n, new Vector2(0, 1));
        int v1 = b.V(centre + r - u, n, new Vector2(1, 1));
        int v2 = b.V(centre + r + u, n, new Vector2(1, 0));
        int v3 = b.V(centre - r + u, n, new Vector2(0, 0));
        b.Quad(v0, v1, v2, v3);
    }

    static void Cube(Builder b)
    {
        // right = up × forward in the left-handed world, forward being the view direction -n.
        Face(b, new Vector3(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, new Vector3(0, 0, 0.5f), Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(b, new Vector3(0.5f, 0, 0), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, new Vector3(-0.5f, 0, 0), -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, new Vector3(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, new Vector3(0, -0.5f, 0), -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
    }

    /// <summary>Direction around the y axis, starting at the back (+z) so the texture seam is out of sight;
    /// u grows to the right seen from outside.</summary>
    static Vector3 Around(int i, int slices)
    {
        float a = i * MathF.Tau / slices;
        return new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>Rings of a surface of revolution: radius and height per ring, normals given, u around.</summary>
    static void Revolve(Builder b, int slices, ReadOnlySpan<(float r, float y, float nr, float ny, float v)> rings)
    {
        int first = b.pos.Count;
        foreach (var ring in rings)
            for (int i = 0; i <= slices; i++)
            {
                var d = Around(i, slices);
                b.V(d * ring.r + new Vector3(0, ring.y, 0), d * ring.nr + new Vector3(0, ring.ny, 0), new Vector2(i / (float)slices, ring.v));
            }
        int w = slices + 1;
        for (int k = 0; k + 1 < rings.Length; k++)
            for (int i = 0; i < slices; i++)
            {
                int a = first + k * w + i, c = first + (k + 1) * w + i;
                // A ring of radius 0 is a pole: one triangle per slice, not a degenerate quad.
                if (rings[k].r == 0) b.Tri(a, c, c + 1);
                else if (rings[k + 1].r == 0) b.Tri(a, c, a + 1);
                else b.Quad(a, c, c + 1, a + 1);
            }
    }

    static void Sphere(Builder b, int slices, int stacks)
    {
        Span<(float, float, float, float, float)> rings = stackalloc (float, float, float, float, float)[stacks + 1];
        for (int k = 0; k <= stacks; k++)
        {
            float lat = MathF.PI / 2 - k * MathF.PI / stacks;
            float c = k == 0 || k == stacks ? 0 : MathF.Cos(lat), s = MathF.Sin(lat);
            rings[k] = (0.5f * c, 0.5f * s, c, s, k / (float)stacks);
        }
        Revolve(b, slices, rings);
    }

    static void Capsule(Builder b, int slices, int capStacks)
    {
        // Two hemispheres of radius 0.5 joined by a straight band from y = -0.5 to 0.5.
        Span<(float, float, float, float, float)> rings = stackalloc (float, float, float, float, float)[2 * (capStacks + 1)];
        int n = 0;
        for (int k = 0; k <= capStacks; k++)
        {
            float lat = MathF.PI / 2 - k * (MathF.PI / 2) / capStacks;
            float c = k == 0 ? 0 : MathF.Cos(lat), s = MathF.Sin(lat);
            rings[n++] = (0.5f * c, 0.5f + 0.5f * s, c, s, (1 - (0.5f + 0.5f * s)) / 2);
        }
        for (int k = 0; k <= capStacks; k++)
        {
            float lat = -k * (MathF.PI / 2) / capStacks;
            float c = k == capStacks ? 0 : MathF.Cos(lat), s = MathF.Sin(lat);
            rings[n++] = (0.5f * c, -0.5f + 0.5f * s, c, s, (1 - (-0.5f + 0.5f * s)) / 2);
        }
        Revolve(b, slices, rings);
    }

    static void Disc(Builder b, int slices, float y, float ny)
    {
        int centre = b.V(new Vector3(0, y, 0), new Vector3(0, ny, 0), new Vector2(0.5f, 0.5f));
        int first = b.pos.Count;
        for (int i = 0; i <= slices; i++)
        {
            var d = Around(i, slices) * 0.5f;
            b.V(d + new Vector3(0, y, 0), new Vector3(0, ny, 0), new Vector2(0.5f + d.X, 0.5f - d.Z * ny));
        }
        for (int i = 0; i < slices; i++) b.Tri(centre, first + i, first + i + 1);
    }

    static void Cylinder(Builder b, int slices)
    {
        Revolve(b, slices, stackalloc (float, float, float, float, float)[] { (0.5f, 0.5f, 1, 0, 0), (0.5f, -0.5f, 1, 0, 1) });
        Disc(b, slices, 0.5f, 1);
        Disc(b, slices, -0.5f, -1);
    }

    static void Cone(Builder b, int slices)
    {
        // Side normals lean up by the slope (radius 0.5 over height 1). The tip is one vertex per slice so
        // each keeps its own direction instead of an averaged straight-up normal.
        float len = MathF.Sqrt(1 + 0.25f);
        float nr = 1 / len, ny = 0.5f / len;
        int first = b.pos.Count;
        for (int i = 0; i <= slices; i++)
        {
            var d = Around(i, slices);
            b.V(d * 0.5f + new Vector3(0, -0.5f, 0), d * nr + new Vector3(0, ny, 0), new Vector2(i / (float)slices, 1));
        }
        for (int i = 0; i < slices; i++)
        {
            var d = Around(2 * i + 1, 2 * slices);
            int tip = b.V(new Vector3(0, 0.5f, 0), d * nr + new Vector3(0, ny, 0), new Vector2((i + 0.5f) / slices, 0));
            b.Tri(tip, first + i, first + i + 1);
        }
        Disc(b, slices, -0.5f, -1);
    }
}
