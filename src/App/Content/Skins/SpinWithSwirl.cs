using System.Numerics;
using Engine;

namespace App.Content.Skins;

/// <summary>Spins a part (a brush, a fan) about its own up axis along with its skin's dust swirl.</summary>
internal sealed class SpinWithSwirl : Behaviour
{
    private VacuumCleanerSkin? _skin;

    public float Factor { get; set; } = 2f;

    protected override void Start() => _skin = GetComponentInParent<VacuumCleanerSkin>();

    protected override void Update()
    {
        if (_skin is not null && _skin.DustRotationSpeed != 0f)
            Transform.Rotate(Vector3.UnitY, _skin.DustRotationSpeed * Factor * Time.DeltaTime, Space.Self);
    }
}
