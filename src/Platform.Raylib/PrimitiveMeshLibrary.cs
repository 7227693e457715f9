using System.Numerics;
using AnvilRider.Platform.Rendering;
using Raylib_cs;

namespace AnvilRider.Platform.Raylib;

/// <summary>The GPU meshes of the built-in shapes, each with the offset that centres it on its origin.</summary>
internal sealed class PrimitiveMeshLibrary : IDisposable
{
    // A 540 x 960 window shows small round parts a few dozen pixels wide: a dozen sides is smooth
    // enough under the soft light and costs about a quarter of the vertices of 24.
    private const int ROUND_SEGMENTS = 12;
    private const int SPHERE_RINGS = 7;
    private const int CAPSULE_CAP_RINGS = 3;
    private readonly Mesh[] _meshes;
    private readonly Matrix4x4[] _offsets;

    public PrimitiveMeshLibrary()
    {
        int count = Enum.GetValues<PrimitiveMesh>().Length;
        _meshes = new Mesh[count];
        _offsets = new Matrix4x4[count];
        for (int i = 0; i < count; i++) _offsets[i] = Matrix4x4.Identity;

        _meshes[(int)PrimitiveMesh.Cube] = Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f);
        // Raylib's generated round shapes repeat every vertex per triangle and stack the sides in
        // eight rings; these share their vertices, so a sphere has a fifth of the vertices.
        _meshes[(int)PrimitiveMesh.Sphere] = BuildCapsule(0.5f, 1f, ROUND_SEGMENTS, (SPHERE_RINGS + 1) / 2);
        _meshes[(int)PrimitiveMesh.Cylinder] = BuildCylinder(0.5f, 0.5f, 2f, ROUND_SEGMENTS);
        _meshes[(int)PrimitiveMesh.Capsule] = BuildCapsule(0.5f, 2f, ROUND_SEGMENTS, CAPSULE_CAP_RINGS);
        _meshes[(int)PrimitiveMesh.Plane] = Raylib_cs.Raylib.GenMeshPlane(10f, 10f, 1, 1);
        _meshes[(int)PrimitiveMesh.Cone] = BuildCylinder(0.5f, 0f, 1f, ROUND_SEGMENTS);
    }

    public ref readonly Mesh Get(PrimitiveMesh mesh) => ref _meshes[(int)mesh];


    /// <summary>Vertices of every shape, for a side-by-side bare loop that draws the same work.</summary>
    public int VertexCount(PrimitiveMesh mesh) => _meshes[(int)mesh].VertexCount;

    public ref readonly Matrix4x4 Offset(PrimitiveMesh mesh) => ref _offsets[(int)mesh];

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
            if (_meshes[i].VaoId != 0) Raylib_cs.Raylib.UnloadMesh(_meshes[i]);
    }

    /// <summary>
    /// A cylinder (or, with a top radius of 0, a cone) along y, centred on the origin: one band of
    /// side faces with smooth normals and flat caps.
    /// </summary>
    private static Mesh BuildCylinder(float bottomRadius, float topRadius, float height, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        float half = height / 2f;
        float slope = (bottomRadius - topRadius) / height;
        for (int s = 0; s <= slices; s++)
        {
            float theta = 2f * MathF.PI * s / slices;
            float c = MathF.Cos(theta), n = MathF.Sin(theta);
            var normal = Vector3.Normalize(new Vector3(c, slope, n));
            positions.Add(new Vector3(c * bottomRadius, -half, n * bottomRadius)); normals.Add(normal); uvs.Add(new Vector2(s / (float)slices, 0f));
            positions.Add(new Vector3(c * topRadius, half, n * topRadius)); normals.Add(normal); uvs.Add(new Vector2(s / (float)slices, 1f));
        }
        for (int s = 0; s < slices; s++)
        {
            int a = s * 2;
            indices.Add((ushort)a); indices.Add((ushort)(a + 1)); indices.Add((ushort)(a + 2));
            indices.Add((ushort)(a + 1)); indices.Add((ushort)(a + 3)); indices.Add((ushort)(a + 2));
        }
        AddCap(-half, bottomRadius, -1f);
        if (topRadius > 0f) AddCap(half, topRadius, 1f);
        return Upload(positions, normals, uvs, indices);

        void AddCap(float y, float radius, float facing)
        {
            int centre = positions.Count;
            positions.Add(new Vector3(0f, y, 0f)); normals.Add(new Vector3(0f, facing, 0f)); uvs.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s < slices; s++)
            {
                float theta = 2f * MathF.PI * s / slices;
                positions.Add(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius));
                normals.Add(new Vector3(0f, facing, 0f));
                uvs.Add(new Vector2(0.5f + MathF.Cos(theta) * 0.5f, 0.5f + MathF.Sin(theta) * 0.5f));
            }
            // Wound to face out: the bottom cap one way round, the top cap the other.
            for (int s = 0; s < slices; s++)
            {
                int next = centre + 1 + (s + 1) % slices;
                indices.Add((ushort)centre);
                indices.Add((ushort)(facing < 0f ? centre + 1 + s : next));
                indices.Add((ushort)(facing < 0f ? next : centre + 1 + s));
            }
        }
    }

    private static Mesh Upload(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<ushort> indices)
    {
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var nn = mesh.NormalsAs<Vector3>();
        var tt = mesh.TexCoordsAs<Vector2>();
        var ii = mesh.IndicesAs<ushort>();
        for (int i = 0; i < positions.Count; i++)
        {
            v[i] = positions[i];
            nn[i] = normals[i];
            tt[i] = uvs[i];
        }
        for (int i = 0; i < indices.Count; i++) ii[i] = indices[i];
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A capsule along y: a cylinder with a hemisphere on each end, smooth normals.</summary>
    private static Mesh BuildCapsule(float radius, float height, int slices, int capRings)
    {
        float half = Math.Max(height / 2f - radius, 0f);
        // Rings from the top pole to the bottom pole; the two equator rings repeat to form the side.
        int rings = capRings * 2 + 2;
        int columns = slices + 1;
        var positions = new List<Vector3>(rings * columns);
        var normals = new List<Vector3>(rings * columns);
        var uvs = new List<Vector2>(rings * columns);
        for (int r = 0; r < rings; r++)
        {
            bool top = r <= capRings;
            int step = top ? r : r - 1;
            float phi = MathF.PI * step / (capRings * 2); // 0 at the top pole, pi at the bottom
            float y = MathF.Cos(phi);
            float ring = MathF.Sin(phi);
            float centre = top ? half : -half;
            for (int s = 0; s < columns; s++)
            {
                float theta = 2f * MathF.PI * s / slices;
                var n = new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta));
                normals.Add(n);
                positions.Add(new Vector3(n.X * radius, centre + n.Y * radius, n.Z * radius));
                uvs.Add(new Vector2(s / (float)slices, r / (float)(rings - 1)));
            }
        }

        var indices = new List<ushort>();
        for (int r = 0; r < rings - 1; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = r * columns + s, b = a + columns;
                indices.Add((ushort)a); indices.Add((ushort)(a + 1)); indices.Add((ushort)b);
                indices.Add((ushort)(a + 1)); indices.Add((ushort)(b + 1)); indices.Add((ushort)b);
            }
        }

        return Upload(positions, normals, uvs, indices);
    }
}
