using System.Reflection;
using App.Scenes;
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

    /// <summary>The build a step at a time: each step reports more done, the last reports all, and only then is the scene handed over and playing.</summary>
    [Fact]
    public void The_build_in_steps_reports_its_progress_and_hands_over_the_scene_after_the_last()
    {
        using var world = new MainSceneWorld();
        MainScene? built = null;
        var fractions = new List<float>();
        foreach (var done in MainSceneBuilder.BuildSteps(null, scene => built = scene))
        {
            if (done < 1f)
                Assert.Null(built);
            fractions.Add(done);
        }

        Assert.Equal(MainSceneBuilder.StepCount, fractions.Count);
        Assert.Equal(fractions.Order(), fractions);
        Assert.Equal(fractions.Count, fractions.Distinct().Count());
        Assert.Equal(1f, fractions[^1]);
        Assert.NotNull(built);
        world.Loop.RunFrame();
        Assert.Same(built!.Home, built.CurrentState);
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
