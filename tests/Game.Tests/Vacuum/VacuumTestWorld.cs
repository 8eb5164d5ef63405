using System.Numerics;
using Engine;
using Kestrel;

namespace Game.Tests.Vacuum;

/// <summary>
/// A fresh world for the vacuum stage's parts: an initialised store, the run-wide counters back at their start, a
/// fixed random seed, and helpers that build small fixtures (carpets, templates) in code.
/// </summary>
internal sealed class VacuumTestWorld : TempDataWorld
{
    public VacuumTestWorld()
        : base("vacuum-tests")
    {
        Begin();
    }

    protected override void ResetForRun(EngineLoop loop)
    {
        StorageModule.Initialize();
        SharedRandom.InitState(1234);
    }

    protected override void TearDown()
    {
        Resources.Clear();
    }

    /// <summary>A carpet template with the given textures, a flat model and five placeholders on a ring.</summary>
    public static Prefab CarpetTemplate(string name, params Texture[] textures) => new(name, root =>
    {
        var carpet = root.AddComponent<Carpet>();
        carpet.CarpetTextures = textures.Select(t => new Carpet.CarpetTextureParameters(t, Color.White, Color.Black)).ToArray();
        var model = root.CreateChild("Model");
        carpet.CarpetRenderer = MeshRenderer.AddTo(model, MeshFactory.Plane(4f, 4f), new Material(Shader.Find(Shader.StandardName)!));
        carpet.ObjectPlaceholders = Enumerable.Range(0, 5).Select(i =>
        {
            var p = root.CreateChild("Placeholder " + i).Transform;
            var (s, c) = MathF.SinCos(i * MathF.Tau / 5f);
            p.LocalPosition = new Vector3(c, 0f, s);
            return p;
        }).ToArray();
    });

    public static Texture2D Texture(string name) => Texture2D.Solid(4, 4, Color.White, name);
}
