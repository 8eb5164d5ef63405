namespace Engine;

/// <summary>Base of the objects a timed sequence can yield to wait on.</summary>
public abstract class YieldInstruction
{
}
