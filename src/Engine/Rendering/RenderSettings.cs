namespace Engine;

/// <summary>
/// Scene-wide lighting: the ambient colour added to every lit surface, and the sun (the directional light). Both
/// belong to the engine world: a fresh world starts with the default ambient and no chosen sun.
/// </summary>
public static class RenderSettings
{
    public static Color AmbientLight
    {
        get => Lighting.Ambient;
        set => Lighting.Ambient = value;
    }

    /// <summary>The directional light used by lit shaders; the first enabled <see cref="Light"/> unless set.</summary>
    public static Light? Sun
    {
        get => Lighting.Sun is { IsDestroyed: false, IsActiveAndEnabled: true } sun ? sun : Light.Main;
        set => Lighting.Sun = value;
    }

    private static WorldLighting Lighting => EngineLoop.Current.GetOrCreate(static () => new WorldLighting());

    private sealed class WorldLighting
    {
        public Color Ambient = new(0.45f, 0.45f, 0.5f, 1f);
        public Light? Sun;
    }
}
