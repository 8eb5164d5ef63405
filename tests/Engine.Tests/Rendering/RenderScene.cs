using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>A top-down orthographic camera over a 10 x 10 world square, like the cleaning camera over the dirt plane.</summary>
internal static class RenderScene
{
    public static readonly Color32 Background = new(0, 0, 255, 255);
    public static readonly Color32 Mark = new(0, 255, 0, 255);

    public static Camera TopDownCamera(RenderTexture target, int cullingMask, string name = "camera")
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 10, 0);
        go.Transform.Rotation = MathUtil.Euler(90, 0, 0);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Background;
        camera.CullingMask = cullingMask;
        camera.TargetTexture = target;
        return camera;
    }

    /// <summary>A flat square facing up, of a colour, on a layer, centred at (x, 0, z).</summary>
    public static GameObject Square(float x, float z, float size, Color32 color, int layer, string name = "square")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, 0, z);
        MeshRenderer.AddTo(go, MeshFactory.Plane(size, size), Material.UnlitColor(color));
        return go;
    }

    public static int Count(RenderTexture rt, Color32 color)
    {
        var n = 0;
        foreach (var t in rt.Texels)
        {
            if (t == color)
                n++;
        }
        return n;
    }
}
