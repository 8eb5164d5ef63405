using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The one-shot camera that draws the carpet's silhouette into the dirt mask. It has the cleaning camera's view, so
/// mask texel i and cleaning texel i cover the same spot; it clears to blue and the silhouette material draws
/// blue 0, so a mask texel with blue 0 is carpet. It renders one image per request, a band of rows a frame, and
/// switches itself off.
/// </summary>
public sealed class PrepareDirtMaskCamera : Behaviour, IPreRenderHandler, IPostRenderHandler
{
    /// <summary>Silhouettes kept for carpets met again (a 512² image each).</summary>
    private const int KeptSilhouettes = 8;

    /// <summary>A new silhouette is drawn this many rows a frame (8 frames for 512 rows), so no frame stalls on it.</summary>
    private const int SilhouetteRowsPerFrame = 64;

    private Material? _blackMaterial;
    private RenderTexture? _stainsRenderTexture;
    private Transform? _carpetPlayPosition;
    private Camera? _camera;
    private bool _maskRendered;
    private bool _maskTaken;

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
            _camera.RowsPerFrame = SilhouetteRowsPerFrame;
        }
    }

    /// <summary>
    /// Starts the silhouette of what is on layer "Carpet"; ends once it is taken (its first rows are drawn), from
    /// when the carpet may change: <see cref="MaskRendered"/> (or <see cref="WaitMaskRendered"/>) tells when all of
    /// it is in the mask texture, a few frames on.
    /// </summary>
    public IEnumerator RenderCarpetMask()
    {
        if (_camera is null)
            yield break;
        _maskRendered = false;
        _maskTaken = false;
        _camera.CullingMask = Layers.Mask(Layers.Carpet);
        _camera.Enabled = true;
        while (!_maskTaken)
            yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>
    /// Starts the silhouette of <paramref name="carpet"/> as it will lie while it is played: for the render that
    /// takes it the carpet is put at <see cref="CarpetPlayPosition"/> (position and rotation), then back where it
    /// was. The caller has put it in its silhouette form. Without a play position it is drawn where it is.
    /// </summary>
    public IEnumerator RenderCarpetMask(Carpet carpet)
    {
        _posedCarpet = carpet;
        return RenderCarpetMask();
    }

    /// <summary>Ends when the last requested silhouette is all in the mask texture.</summary>
    public IEnumerator WaitMaskRendered()
    {
        while (_camera is not null && !_maskRendered)
            yield return null;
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
        // Only the render that takes the silhouette sees the carpet; the frames after draw what it took.
        if (_posedCarpet is null || _posedCarpet.IsDestroyed || _carpetPlayPosition is null || _maskTaken)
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
        _maskTaken = true;
        // A silhouette spread over frames is in the mask once its last rows are.
        if (_camera is { HasRowsLeft: true })
            return;
        if (_camera is not null)
            _camera.Enabled = false;
        _maskRendered = true;
    }
}
