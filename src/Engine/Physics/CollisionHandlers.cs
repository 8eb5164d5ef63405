namespace Engine;

/// <summary>
/// Receives the first physics step in which one of this object's colliders (or, on the object with the rigid
/// body, any collider of that body) touches another non-trigger collider.
/// </summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>Receives every later physics step while the contact lasts. The report is reused: do not keep it.</summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}

/// <summary>Receives the physics step in which the contact ended (or one of the colliders went away).</summary>
internal interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
