namespace Engine;

/// <summary>
/// The window backend's drawer for cameras without a target texture. Absent headless, where such cameras draw nothing
/// (their pre/post-render handlers still run).
/// </summary>
public interface IGpuCameraRenderer
{
    /// <summary>Draws the sorted items of one camera.</summary>
    void RenderCamera(Camera camera, IReadOnlyList<DrawItem> items);
}
