using Engine;

/// <summary>
/// The floating texts' clones: a faded one is put away under its template and handed out again for the next text of
/// that template, so a stage of percentages and praise makes each clone once instead of once a text.
/// </summary>
internal sealed class FloatingTextPool
{
    private readonly Dictionary<Text, Stack<GameObject>> _free = new();

    // The template of each clone, so that a faded clone goes back to its own template's free list.
    private readonly Dictionary<GameObject, Text> _templates = new();

    /// <summary>A clone of a floating-text template, beside it: one that has faded out before, or a new one.</summary>
    public GameObject Take(Text template)
    {
        if (_free.TryGetValue(template, out var free))
        {
            while (free.Count > 0)
            {
                var reused = free.Pop();
                if (reused != null)
                {
                    reused.Transform.SetLocalPositionAndRotation(template.Transform.LocalPosition, template.Transform.LocalRotation);
                    return reused;
                }
            }
        }
        var made = EngineObject.Instantiate(template.GameObject, template.Transform.Parent);
        _templates[made] = template;
        return made;
    }

    /// <summary>Puts a faded clone away for the next text (a tween's completion state: the clone, or anything else to ignore).</summary>
    public void Return(object? faded)
    {
        if (faded is not GameObject clone || clone == null || !_templates.TryGetValue(clone, out var template))
            return;
        clone.SetActive(false);
        if (!_free.TryGetValue(template, out var free))
            _free[template] = free = new Stack<GameObject>();
        free.Push(clone);
    }
}
