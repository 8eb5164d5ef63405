/*
 * Instantiates the same prefab twice and checks that both copies hold the very same Mesh objects,
 * matched by each mesh's place in the hierarchy.
 */
using App.Tests.Vacuum;
using Engine;

namespace App.Tests.Content;

[Collection(EngineWorldCollection.Name)]
public class ObjectTemplatesTests
{
    [Theory]
    [InlineData(GameplayGameState.PillowPrefabPath)]
    [InlineData(GameplayGameState.StoolWithBottlePrefabPath)]
    [InlineData(GameplayGameState.SkateboardWithCardboardPrefabPath)]
    public void A_second_copy_of_a_template_draws_the_first_copys_meshes_instead_of_building_them_again(string path)
    {
        using var world = new VacuumWorld();
        var template = Resources.Load<Prefab>(path)!;
        var first = Drawn(template.Instantiate());
        var second = Drawn(template.Instantiate());

        Assert.NotEmpty(first);
        // The paths are compared first because Zip stops at the shorter list and would hide a mesh
        // missing from one copy.
        Assert.Equal(first.Select(d => d.Path), second.Select(d => d.Path));
        Assert.All(first.Zip(second), pair => Assert.Same(pair.First.Mesh, pair.Second.Mesh));
        Assert.All(second, d => Assert.NotEmpty(d.Mesh.Vertices));
    }

    private static List<(string Path, Mesh Mesh)> Drawn(GameObject root) =>
        root.GetComponentsInChildren<MeshFilter>(includeInactive: true)
            .Where(f => f.Mesh is not null)
            .Select(f => (PathOf(f.Transform, root), f.Mesh!))
            .ToList();

    private static string PathOf(Transform t, GameObject root)
    {
        // Collects names from the leaf upwards and turns them round, leaving out the root: a Foot
        // under a Leg gives "Leg/Foot", and a mesh on the root itself gives an empty path.
        var names = new List<string>();
        for (var p = t; p is not null && !ReferenceEquals(p.GameObject, root); p = p.Parent)
            names.Add(p.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
