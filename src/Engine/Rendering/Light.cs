namespace Engine;

/// <summary>The scene's directional light: it shines along its object's forward axis. The first enabled one is used.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The light in effect in the current engine world: the first enabled directional light, or null.</summary>
    public static Light? Main
    {
        get
        {
            var lights = EngineLoop.Current.GetSystem<RenderPipeline>().Lights;
            return lights.Count > 0 ? lights[0] : null;
        }
    }

    protected override void OnEnable() => EngineLoop.Current.GetSystem<RenderPipeline>().Register(this);

    protected override void OnDisable() => EngineLoop.Current.GetSystem<RenderPipeline>().Unregister(this);
}
