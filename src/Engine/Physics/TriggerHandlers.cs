namespace Engine;

/// <summary>Receives the first physics step in which a trigger volume and another collider overlap.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Receives every later physics step while the overlap lasts.</summary>
internal interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

/// <summary>Receives the physics step in which the overlap ended (or one of the colliders went away).</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
