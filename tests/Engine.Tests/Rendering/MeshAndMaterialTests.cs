/*
 * Checks mesh data, the sharing of materials between renderers and the lookup of shaders by name.
 * Make turns a name from Primitives into a generated mesh, and one theory applies the same
 * geometric rules to them all. The other tests work on quads, on two renderers with one material,
 * and on the shader registry with a temporary log sink.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MeshAndMaterialTests
{
    /// <summary>
    /// Names are passed instead of meshes, so a failing case shows which shape it was. Make treats
    /// a name it does not list as a torus, so a new entry needs its own arm there.
    /// </summary>
    public static TheoryData<string> Primitives => new() { "box", "plane", "cylinder", "sphere", "capsule", "torus" };

    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshFactory.Box(new Vector3(1, 2, 3)),
        "plane" => MeshFactory.Plane(2, 2, 4, 3),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f),
        "sphere" => MeshFactory.Sphere(1f),
        "capsule" => MeshFactory.Capsule(0.5f, 2f),
        _ => MeshFactory.Torus(1f, 0.25f),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Generated_meshes_are_valid_and_their_front_faces_point_along_their_normals(string kind)
    {
        var mesh = Make(kind);
        Assert.NotEmpty(mesh.Triangles);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        var tris = mesh.Triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = mesh.Vertices[tris[i]];
            // The cross product of two edges gives the side the triangle faces by its winding
            // order.
            var face = Vector3.Cross(mesh.Vertices[tris[i + 1]] - a, mesh.Vertices[tris[i + 2]] - a);
            var normal = mesh.Normals[tris[i]] + mesh.Normals[tris[i + 1]] + mesh.Normals[tris[i + 2]];
            // Only the sign counts, so neither vector is normalised. The strict comparison also
            // rejects triangles without area, whose cross product is zero.
            Assert.True(Vector3.Dot(face, normal) > 0, $"{kind}: triangle {i / 3} faces inward");
        }
        foreach (var v in mesh.Vertices)
            Assert.True(mesh.Bounds.Contains(v));
    }

    [Fact]
    public void Editing_a_mesh_bumps_its_version_and_bounds_follow_new_vertices()
    {
        var mesh = MeshFactory.Quad();
        var version = mesh.Version;
        mesh.Vertices[0] = new Vector3(-3, -3, 0);
        mesh.MarkModified();
        Assert.True(mesh.Version > version);
        // Element 0 was changed in place, which the setter does not see. Assigning the same array
        // again goes through the setter before the bounds are checked.
        mesh.Vertices = mesh.Vertices;
        Assert.Equal(new Vector3(-3, -3, 0), mesh.Bounds.Min);
        // A quad has no vertex 99, so the index must be refused when it is set.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 99], 0));
    }

    [Fact]
    public void Renderer_material_is_a_private_copy_while_the_shared_material_stays_shared()
    {
        EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var shared = Material.UnlitColor(Color.Red);
        var a = MeshRenderer.AddTo(new GameObject("a"), MeshFactory.Quad(), shared);
        var b = MeshRenderer.AddTo(new GameObject("b"), MeshFactory.Quad(), shared);

        // Reading Material gives this renderer its own copy, which SharedMaterial then returns as
        // well. Renderer b keeps the common one.
        a.Material!.Color = Color.Blue;

        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
    }

    [Fact]
    public void Shaders_are_found_by_name_and_a_missing_one_is_logged()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.NotNull(Shader.Find(Shader.StandardName));
            Shader.Register(new Shader("Tests/Custom", ShaderLighting.Lit, RenderQueue.Transparent));
            Assert.Equal(RenderQueue.Transparent, new Material(Shader.Find("Tests/Custom")!).RenderQueue);
            Assert.Null(Shader.Find("No/Such"));
            Assert.Contains(sink.Entries, e => e.Message.Contains("No/Such"));
        }
        finally
        {
            // The sink list is static, so the sink is removed even when an assertion throws.
            Log.RemoveSink(sink);
        }
    }
}
