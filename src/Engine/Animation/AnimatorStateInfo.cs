namespace Engine;

/// <summary>
/// The current state of a layer. <see cref="NormalizedTime"/> counts from 0 at entry and keeps growing past 1
/// (its integer part is the number of completed loops); a clip that does not loop holds its last pose past 1.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool IsLooping)
{
    public bool IsName(string name) => Name == name;
}
