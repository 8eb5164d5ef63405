namespace Engine;

/// <summary>Shows any texture (a render texture, video frames, a generated picture) over the element's rectangle.</summary>
public class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates (v = 0 at the bottom).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture? MainTexture => Texture;

    public override void PopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        mesh.AddQuad(RectTransform.Rect, UvRect);
    }
}
