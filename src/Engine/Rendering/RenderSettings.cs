namespace Engine;

/// <summary>Scene-wide lighting: the ambient colour added to every lit surface, and the sun (the directional light).</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.45f, 0.45f, 0.5f, 1f);

    /// <summary>The directional light used by lit shaders; the first enabled <see cref="Light"/> unless set.</summary>
    public static Light? Sun
    {
        get => _sun is not null && !_sun.IsDestroyed && _sun.IsActiveAndEnabled ? _sun : Light.Main;
        set => _sun = value;
    }

    private static Light? _sun;
}
