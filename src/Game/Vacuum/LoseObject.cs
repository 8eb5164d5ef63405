using System.Numerics;
using Engine;

/// <summary>
/// The part of an object whose fall loses the level (a bottle, a box). When it lands on the carpet's outline
/// collider it raises <see cref="LoseTriggered"/> and lays its spill stain on the carpet where it landed; every later
/// landing moves the stain there.
/// </summary>
public sealed class LoseObject : Behaviour, ICollisionEnterHandler
{
    private GameObject? _stainObject;
    private int _layer;

    /// <summary>The spill stain, inactive until the part lands.</summary>
    public GameObject? StainObject { get => _stainObject; set => _stainObject = value; }

    public event Action<LoseObject>? LoseTriggered;

    /// <summary>Landings on the carpet so far.</summary>
    public int Landings { get; private set; }

    protected override void Awake() => _layer = Layers.NameToLayer("CarpetCollider");

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer != _layer)
            return;
        Landings++;
        LoseTriggered?.Invoke(this);
        if (_stainObject is null || collision.ContactCount == 0)
            return;
        var contact = collision.GetContact(0);
        var top = collision.Collider.Bounds.Max.Y;
        var stain = _stainObject.Transform;
        _stainObject.SetActive(true);
        stain.SetParent(Transform, true);
        stain.Rotation = Quaternion.Identity;
        stain.Position = new Vector3(contact.Point.X, top + 0.1f, contact.Point.Z);
        stain.Rotate(Vector3.UnitY, SharedRandom.Range(0f, 360f), Space.World);
        _stainObject.GetComponent<StainDecal>()?.Pin(collision.Collider.Transform);
    }
}
