namespace Engine;

/// <summary>A named bus that sources can route to; its volume scales every source routed to it.</summary>
public sealed class AudioMixerGroup
{
    private float _volume = 1f;

    public AudioMixerGroup(string name) => Name = name;

    public string Name { get; }

    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v == _volume)
                return;
            _volume = v;
            EngineLoop.Current.GetSystem<AudioSystem>().RefreshVolumes(this);
        }
    }

    public override string ToString() => $"AudioMixerGroup '{Name}'";
}
