using System.Numerics;

namespace Engine;

/// <summary>A contact report as seen from one side: the other collider and body, the contact points and the relative velocity.</summary>
public sealed class Collision
{
    private ContactPoint[] _contacts = Array.Empty<ContactPoint>();

    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The rigid body of the touched collider, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Linear velocity of the receiving body relative to the other one just before the step that reported this.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    /// <summary>A copy of the contact points.</summary>
    public ContactPoint[] GetContacts() => _contacts.AsSpan(0, ContactCount).ToArray();

    internal void Set(Collider self, Collider other, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        ContactCount = 0;
    }

    internal void AddContact(in ContactPoint point)
    {
        if (ContactCount == _contacts.Length)
            Array.Resize(ref _contacts, Math.Max(4, _contacts.Length * 2));
        _contacts[ContactCount++] = point;
    }

    public override string ToString() => $"Collision({ThisCollider?.SafeName} with {Collider?.SafeName}, {ContactCount} contacts)";
}
