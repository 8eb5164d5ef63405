using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The one-shot camera that draws the carpet's silhouette into the dirt mask. It has the cleaning camera's view, so
/// mask texel i and cleaning texel i cover the same spot; it clears to blue and the silhouette material draws
/// blue 0, so a mask texel with blue 0 is carpet. It renders exactly one frame per request and switches itself off.
/// </summary>
public sealed class PrepareDirtMaskCamera : Behaviour, IPreRenderHandler, IPostRenderHandler
{
    /// <summary>Silhouettes kept for carpets met again (a 512² image each).</summary>
    private const int KeptSilhouettes = 8;

    private Material? _blackMaterial;
    private RenderTexture? _stainsRenderTexture;
    private Transform? _carpetPlayPosition;
    private Camera? _camera;
    private bool _maskRendered;

    // A carpet masked where it will lie while it is played, and where it really is meanwhile.
    private Carpet? _posedCarpet;
    private Vector3 _savedPosition;
    private Quaternion _savedRotation;

    /// <summary>The silhouette material (draws black, blue 0).</summary>
    public Material? BlackMaterial { get => _blackMaterial; set => _blackMaterial = value; }

    /// <summary>Kept with the scene set-up; no operation reads it.</summary>
    public RenderTexture? StainsRenderTexture { get => _stainsRenderTexture; set => _stainsRenderTexture = value; }

    /// <summary>The carpet's play position: where <see cref="RenderCarpetMask(Carpet)"/> draws the silhouette.</summary>
    public Transform? CarpetPlayPosition { get => _carpetPlayPosition; set => _carpetPlayPosition = value; }

    /// <summary>True once the last requested silhouette is in the mask texture.</summary>
    public bool MaskRendered => _maskRendered;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null)
            Log.Error("PrepareDirtMaskCamera: no camera on its object.", this);
        else
        {
            _camera.Enabled = false;
            // A carpet met again lies where it lay before: its silhouette is copied rather than drawn again.
            _camera.KeepsRenders = KeptSilhouettes;
        }
    }

    /// <summary>Renders the silhouette of what is on layer "Carpet" once; ends when it is in the mask texture.</summary>
    public IEnumerator RenderCarpetMask()
    {
        if (_camera is null)
            yield break;
        _maskRendered = false;
        _camera.CullingMask = Layers.Mask(Layers.Carpet);
        _camera.Enabled = true;
        while (!_maskRendered)
            yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>
    /// Renders the silhouette of <paramref name="carpet"/> as it will lie while it is played: for that one render
    /// the carpet is put at <see cref="CarpetPlayPosition"/> (position and rotation), then back where it was. The
    /// caller has put it in its silhouette form. Without a play position it is drawn where it is.
    /// </summary>
    public IEnumerator RenderCarpetMask(Carpet carpet)
    {
        _posedCarpet = carpet;
        return RenderCarpetMask();
    }

    /// <summary>One more render with the current culling mask.</summary>
    public IEnumerator ResetMask()
    {
        if (_camera is null)
            yield break;
        _camera.Enabled = true;
        yield return WaitForEndOfFrame.Instance;
        _camera.Enabled = false;
    }

    public void OnPreRender()
    {
        if (_posedCarpet is null || _posedCarpet.IsDestroyed || _carpetPlayPosition is null)
            return;
        var t = _posedCarpet.Transform;
        _savedPosition = t.Position;
        _savedRotation = t.Rotation;
        t.SetPositionAndRotation(_carpetPlayPosition.Position, _carpetPlayPosition.Rotation);
    }

    public void OnPostRender()
    {
        if (_posedCarpet is not null)
        {
            if (!_posedCarpet.IsDestroyed && _carpetPlayPosition is not null)
                _posedCarpet.Transform.SetPositionAndRotation(_savedPosition, _savedRotation);
            _posedCarpet = null;
        }
        if (_camera is not null)
            _camera.Enabled = false;
        _maskRendered = true;
    }
}
