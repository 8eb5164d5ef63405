using System.Numerics;

namespace Engine;

/// <summary>
/// What UI code needs of a 3D camera to place things over the scene: where a world point appears on the screen.
/// </summary>
public interface ICameraProjection
{
    /// <summary>Screen pixels ((0, 0) bottom left) in x and y, distance in front of the camera in z (negative when behind).</summary>
    Vector3 WorldToScreenPoint(Vector3 worldPoint);
}

/// <summary>A camera given by its view-projection matrix (row-vector convention) and the pixel size of its view.</summary>
public sealed class ViewProjection : ICameraProjection
{
    public ViewProjection(Matrix4x4 viewProjection, Func<Vector2>? viewSize = null)
    {
        Matrix = viewProjection;
        ViewSize = viewSize ?? (static () => new Vector2(Screen.Width, Screen.Height));
    }

    public Matrix4x4 Matrix { get; set; }

    public Func<Vector2> ViewSize { get; }

    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var clip = Vector4.Transform(new Vector4(worldPoint, 1f), Matrix);
        var size = ViewSize();
        if (MathF.Abs(clip.W) < 1e-12f)
            return new Vector3(float.NaN, float.NaN, 0f);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X * 0.5f + 0.5f) * size.X, (ndc.Y * 0.5f + 0.5f) * size.Y, clip.W);
    }
}
