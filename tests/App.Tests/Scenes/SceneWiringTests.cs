using System.Reflection;
using Engine;

namespace App.Tests.Scenes;

[Collection(EngineWorldCollection.Name)]
public class SceneWiringTests
{
    /// <summary>References a state may go without: the game's canvas draws over the screen, with no camera of its own.</summary>
    private static readonly HashSet<string> _optional = new() { "GameplayGameState.UiCamera" };

    /// <summary>
    /// Every scene reference a state exposes (a settable property of a reference type, declared by the game's state
    /// classes) is set once the main scene is built; arrays are filled. A state with a forgotten wire would only fail
    /// at play time, quietly.
    /// </summary>
    [Fact]
    public void Every_states_scene_references_are_set_after_the_build()
    {
        using var world = new MainSceneWorld();
        var scene = world.Build();

        var missing = new List<string>();
        foreach (var state in scene.States)
        {
            foreach (var property in SceneReferences(state.GetType()))
            {
                var value = property.GetValue(state);
                var name = $"{state.GetType().Name}.{property.Name}";
                if (_optional.Contains(name))
                    continue;
                if (value is null)
                    missing.Add(name);
                else if (value is Array array && (array.Length == 0 || array.Cast<object?>().Any(e => e is null)))
                    missing.Add($"{name} (empty or with a null item)");
            }
        }

        Assert.Empty(missing);
        Assert.All(scene.States, s => Assert.True(s.IsActiveAndEnabled, $"{s.GetType().Name} is not awake"));
    }

    private static IEnumerable<PropertyInfo> SceneReferences(Type stateType)
    {
        for (var type = stateType; type is not null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (property.CanRead && property.SetMethod is { IsPublic: true } && !property.PropertyType.IsValueType && property.PropertyType != typeof(string))
                    yield return property;
            }
        }
    }
}
