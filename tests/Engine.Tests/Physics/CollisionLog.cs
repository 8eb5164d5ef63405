/*
 * Turns the physics callbacks of its object into an ordered list of strings, so a test can compare
 * a whole contact history at once.
 */
namespace Engine.Tests.Physics;

/// <summary>Records every contact and trigger callback its object receives, as "enter Other" and so on.</summary>
internal sealed class CollisionLog : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public List<string> Entries { get; } = new();

    public List<Collision> Enters { get; } = new();

    /// <summary>
    /// Off by default, since a stay may come every step and would swamp exact list comparisons.
    /// </summary>
    public bool LogStay { get; set; }

    public void OnCollisionEnter(Collision collision)
    {
        Entries.Add($"enter {collision.Collider.Name}");
        Enters.Add(collision);
    }

    public void OnCollisionStay(Collision collision)
    {
        if (LogStay)
            Entries.Add($"stay {collision.Collider.Name}");
    }

    /// <summary>
    /// An exit can follow the destruction of the other side, so the name is read through SafeName.
    /// </summary>
    public void OnCollisionExit(Collision collision) => Entries.Add($"exit {collision.Collider.SafeName}");

    public void OnTriggerEnter(Collider other) => Entries.Add($"trigger enter {other.SafeName}");

    public void OnTriggerStay(Collider other)
    {
        if (LogStay)
            Entries.Add($"trigger stay {other.SafeName}");
    }

    public void OnTriggerExit(Collider other) => Entries.Add($"trigger exit {other.SafeName}");
}
