using Engine;

/// <summary>Raises <see cref="CameraPreRenderCallback"/> just before the camera on this object renders, every frame.</summary>
public sealed class CameraCallbacks : Behaviour, IPreRenderHandler
{
    /// <summary>Subscribers are called in subscription order; with none nothing happens.</summary>
    public event Action? CameraPreRenderCallback;

    public void OnPreRender() => CameraPreRenderCallback?.Invoke();
}
