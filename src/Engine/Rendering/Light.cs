namespace Engine;

/// <summary>The scene's directional light: it shines along its object's forward axis. The first enabled one is used.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> _active = new();

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The light in effect: the first enabled directional light, or null.</summary>
    public static Light? Main
    {
        get
        {
            for (var i = _active.Count - 1; i >= 0; i--)
            {
                if (_active[i].IsDestroyed || !_active[i].IsActiveAndEnabled)
                    _active.RemoveAt(i);
            }
            return _active.Count > 0 ? _active[0] : null;
        }
    }

    protected override void OnEnable() => _active.Add(this);

    protected override void OnDisable() => _active.Remove(this);
}
