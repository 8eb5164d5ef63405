using System.Numerics;
using Raylib_cs;
using EngineColor = Engine.Color;
using EngineFont = Engine.Font;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Engine.Desktop;

/// <summary>
/// Draws the UI canvases over the 3D scene: every visible graphic in canvas order (sort order, then hierarchy
/// order), images and raw images as textured triangles built by the engine (so fills match the headless geometry),
/// text glyph by glyph at the positions of the engine's layout, canvas-group alpha, and shine bands added on top.
/// The window calls it as an overlay (see <see cref="UiOverlay"/>); <see cref="Draw"/> can also be called directly
/// inside a frame's drawing, after the scene. Main thread only; needs an open window.
/// </summary>
public sealed class UiCanvasDrawer : IOverlayDrawer, IDisposable
{
    private const int MinFontPixels = 8;
    private const int MaxFontPixels = 200;

    private readonly RaylibGpuResources? _fixedGpu;
    private RaylibGpuResources? _drawnWith;
    private readonly List<UiDrawItem> _items = new();
    private readonly UiMesh _mesh = new();
    private uint _batchTexture = uint.MaxValue;
    private bool _clipped;
    private int _clipX;
    private int _clipY;
    private int _clipW;
    private int _clipH;
    private readonly Dictionary<EngineFont, FontFamily> _fonts = new(ReferenceEqualityComparer.Instance);

    /// <summary>A drawer for the GPU resources of the open window (<see cref="RaylibGpuResources.Current"/>).</summary>
    public UiCanvasDrawer()
    {
    }

    /// <summary>A drawer for given GPU resources (tests that render without the host).</summary>
    public UiCanvasDrawer(RaylibGpuResources gpu) => _fixedGpu = gpu;

    /// <summary>After the 3D scene and before overlays drawn on top of the UI.</summary>
    public int OverlayOrder => 0;

    public void DrawOverlay() => Draw();

    /// <summary>Graphics drawn in the last frame (for statistics).</summary>
    public int LastDrawnCount { get; private set; }

    public void Draw()
    {
        var system = EngineLoop.Current.FindSystem<UiSystem>();
        LastDrawnCount = 0;
        var gpu = _fixedGpu ?? RaylibGpuResources.Current;
        if (system is null || gpu is null)
            return;
        if (!ReferenceEquals(gpu, _drawnWith))
        {
            // A new window means a new GPU context: glyph atlases of the old one are gone with it.
            _fonts.Clear();
            _drawnWith = gpu;
        }
        system.CollectDrawList(_items);
        if (_items.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        _batchTexture = uint.MaxValue;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _clipped = false;
        foreach (var item in _items)
        {
            var g = item.Graphic;
            ApplyClip(item);
            var color = g.DrawColor(item.GroupAlpha);
            var matrix = g.Transform.LocalToWorldMatrix;
            if (color.A > 0.001f)
            {
                if (g.ShadowEffect is { } shadow && shadow.IsActiveAndEnabled)
                {
                    var shadowColor = shadow.ColorFor(color);
                    for (var i = 0; i < shadow.OffsetCount; i++)
                    {
                        var d = shadow.OffsetAt(i);
                        DrawGraphic(gpu, g, Matrix4x4.CreateTranslation(d.X, d.Y, 0f) * matrix, shadowColor, shadow: true);
                    }
                }
                DrawGraphic(gpu, g, matrix, color, shadow: false);
                LastDrawnCount++;
            }
            if (g.Shine is { } shine && shine.IsActiveAndEnabled)
                DrawShine(shine, matrix, item.GroupAlpha);
        }
        Rlgl.DrawRenderBatchActive();
        if (_clipped)
        {
            Raylib.EndScissorMode();
            _clipped = false;
        }
        Rlgl.SetTexture(0);
        // Back to the window library's 2D defaults: culling on, depth test off.
        Rlgl.EnableBackfaceCulling();
        _items.Clear();
    }

    /// <summary>Scissors to the item's clip rectangle (screen pixels, origin bottom left), or switches clipping off.</summary>
    private void ApplyClip(in UiDrawItem item)
    {
        if (!item.Clipped)
        {
            if (_clipped)
            {
                Raylib.EndScissorMode();
                _batchTexture = uint.MaxValue;
                _clipped = false;
            }
            return;
        }
        var clip = item.Clip;
        var x = (int)MathF.Floor(clip.XMin);
        var y = (int)MathF.Floor(clip.YMin);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y);
        if (_clipped && x == _clipX && y == _clipY && w == _clipW && h == _clipH)
            return;
        // The scissor box counts rows from the top of the target; the canvas counts them from the bottom.
        Raylib.BeginScissorMode(x, Screen.Height - (y + h), w, h);
        _batchTexture = uint.MaxValue;
        (_clipped, _clipX, _clipY, _clipW, _clipH) = (true, x, y, w, h);
    }

    private void DrawGraphic(RaylibGpuResources gpu, Graphic g, Matrix4x4 matrix, EngineColor color, bool shadow)
    {
        if (g is Text text)
        {
            DrawText(text, matrix, color, shadow);
            return;
        }
        g.PopulateMesh(_mesh);
        var texture = g.MainTexture;
        DrawMesh(_mesh, matrix, texture is null || texture.IsDestroyed ? Rlgl.GetTextureIdDefault() : gpu.GetTexture(texture).Id, color);
    }

    private void DrawShine(UIShine shine, Matrix4x4 matrix, float groupAlpha)
    {
        shine.BuildBand(_mesh);
        if (_mesh.Indices.Count == 0)
            return;
        var c = shine.Color;
        c.A *= shine.Brightness * groupAlpha;
        Raylib.BeginBlendMode(BlendMode.Additive);
        _batchTexture = uint.MaxValue;
        DrawMesh(_mesh, matrix, Rlgl.GetTextureIdDefault(), c);
        Raylib.EndBlendMode();
        _batchTexture = uint.MaxValue;
    }

    private void DrawMesh(UiMesh mesh, Matrix4x4 matrix, uint textureId, EngineColor color)
    {
        var indices = mesh.Indices;
        if (indices.Count == 0)
            return;
        var height = (float)Screen.Height;
        var (r, g, b, a) = color.ToBytes();
        var perVertex = mesh.HasVertexColors;
        // The batcher gives a new draw call the default texture when the primitive mode changes and can reuse a
        // stale mode when only the texture changes, so a texture change starts from a flushed batch: triangles
        // first, then the texture.
        if (textureId != _batchTexture)
        {
            Rlgl.DrawRenderBatchActive();
            _batchTexture = textureId;
        }
        Rlgl.CheckRenderBatchLimit(indices.Count);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        foreach (var index in indices)
        {
            var v = mesh.Vertices[index];
            var p = Vector2.Transform(v.Position, matrix);
            if (perVertex)
            {
                var (vr, vg, vb, va) = (mesh.Colors[index] * color).ToBytes();
                Rlgl.Color4ub(vr, vg, vb, (byte)(va * Math.Clamp(v.Alpha, 0f, 1f)));
            }
            else
            {
                Rlgl.Color4ub(r, g, b, (byte)(a * Math.Clamp(v.Alpha, 0f, 1f)));
            }
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(p.X, height - p.Y);
        }
        Rlgl.End();
    }

    private void DrawText(Text text, Matrix4x4 matrix, EngineColor color, bool shadow)
    {
        // Glyphs are textured quads of the font atlas; start them from a flushed batch (see DrawMesh).
        if (_batchTexture != uint.MaxValue)
            Rlgl.DrawRenderBatchActive();
        _batchTexture = uint.MaxValue;
        var layout = text.Layout;
        if (layout.Glyphs.Count == 0)
            return;
        var engineFont = text.Font;
        var scale = new Vector2(matrix.M21, matrix.M22).Length();
        var em = text.LaidOutFontSize * scale;
        if (em < 1f)
            return;
        var family = Family(engineFont);
        family.Require(layout.Glyphs);
        var (font, drawSize) = family.Get(em);
        var ascentPixels = engineFont.Ascent(em);
        var height = (float)Screen.Height;
        foreach (var glyph in layout.Glyphs)
        {
            if (glyph.Codepoint is ' ' or '\n' or '\t')
                continue;
            var tint = !shadow && glyph.Color is { } own ? new EngineColor(own.R, own.G, own.B, own.A * color.A) : color;
            var p = Vector2.Transform(glyph.Baseline, matrix);
            Raylib.DrawTextCodepoint(font, glyph.Codepoint, new Vector2(p.X, height - p.Y - ascentPixels), drawSize, ToRl(tint));
        }
    }

    private FontFamily Family(EngineFont font)
    {
        if (!_fonts.TryGetValue(font, out var family))
        {
            family = new FontFamily(font);
            _fonts[font] = family;
        }
        return family;
    }

    private static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var family in _fonts.Values)
            family.Dispose();
        _fonts.Clear();
    }

    /// <summary>
    /// GPU glyph atlases of one font at the pixel sizes in use, covering the standard character set plus every
    /// character the labels have shown that the font file has.
    /// </summary>
    private sealed class FontFamily : IDisposable
    {
        private readonly EngineFont _font;
        private readonly Dictionary<int, RlFont> _bySize = new();
        private readonly HashSet<int> _codepoints;
        private int[] _codepointArray;
        private bool _loggedFallback;

        public FontFamily(EngineFont font)
        {
            _font = font;
            _codepoints = new HashSet<int>(EngineFont.StandardCodepoints);
            _codepointArray = _codepoints.Order().ToArray();
        }

        /// <summary>Adds characters the font has but the atlases lack; atlases are rebuilt on their next use.</summary>
        public void Require(List<TextGlyph> glyphs)
        {
            if (_font.IsBuiltin)
                return;
            var added = false;
            foreach (var g in glyphs)
            {
                if (g.Codepoint > ' ' && !_codepoints.Contains(g.Codepoint) && _font.HasGlyph(g.Codepoint))
                    added |= _codepoints.Add(g.Codepoint);
            }
            if (!added)
                return;
            _codepointArray = _codepoints.Order().ToArray();
            UnloadAll();
        }

        /// <summary>The atlas for an em size in pixels and the size to pass when drawing from it.</summary>
        public (RlFont Font, float DrawSize) Get(float em)
        {
            var metrics = _font.Metrics;
            if (metrics is null)
            {
                if (!_loggedFallback)
                {
                    Log.Warning("UiCanvasDrawer: drawing text with the window's built-in font; no TrueType font was found.");
                    _loggedFallback = true;
                }
                return (Raylib.GetFontDefault(), em);
            }
            // The window's font size is the ascender-to-descender height, not the em size the layout uses.
            var heightPerEm = (float)(metrics.Ascender - metrics.Descender) / metrics.UnitsPerEm;
            var drawSize = em * heightPerEm;
            var pixels = AtlasPixels(drawSize);
            if (!_bySize.TryGetValue(pixels, out var font))
            {
                font = Raylib.LoadFontFromMemory(".ttf", _font.Data!, pixels, _codepointArray, _codepointArray.Length);
                if (font.GlyphCount == 0)
                {
                    Log.Error($"UiCanvasDrawer: the window could not load font '{_font.Name}'; using its built-in font.");
                    font = Raylib.GetFontDefault();
                }
                else
                {
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    FreeGlyphImages(font);
                    LiveGpuResources.Loaded(GpuResourceKind.FontAtlas, AtlasBytes(font));
                }
                _bySize[pixels] = font;
            }
            return (font, drawSize);
        }

        private void UnloadAll()
        {
            var defaultId = Raylib.GetFontDefault().Texture.Id;
            foreach (var f in _bySize.Values)
            {
                if (f.Texture.Id != defaultId)
                {
                    Raylib.UnloadFont(f);
                    LiveGpuResources.Unloaded(GpuResourceKind.FontAtlas, AtlasBytes(f));
                }
            }
            _bySize.Clear();
        }

        public void Dispose() => UnloadAll();

        /// <summary>
        /// The atlas size for a text size: the next step up a ladder of sizes a quarter octave apart. Text drawn
        /// from it is scaled down by at most a sixth, which bilinear sampling keeps sharp, while a label that pops or
        /// counts through every size shares a handful of atlases instead of building one per pixel size.
        /// </summary>
        internal static int AtlasPixels(float drawSize)
        {
            var needed = Math.Clamp(MathF.Ceiling(drawSize), MinFontPixels, MaxFontPixels);
            var step = MathF.Ceiling(4f * MathF.Log2(needed / MinFontPixels) - 1e-4f);
            var pixels = (int)MathF.Ceiling(MinFontPixels * MathF.Pow(2f, step / 4f) - 1e-3f);
            return Math.Clamp(Math.Max(pixels, (int)needed), MinFontPixels, MaxFontPixels);
        }

        /// <summary>
        /// Drops the per-glyph copies of the atlas that the window library keeps for CPU-side image drawing: drawing
        /// text reads only the atlas texture and the glyph rectangles, and the copies weigh as much as the atlas.
        /// </summary>
        private static unsafe void FreeGlyphImages(RlFont font)
        {
            for (var i = 0; i < font.GlyphCount; i++)
            {
                Raylib.UnloadImage(font.Glyphs[i].Image);
                font.Glyphs[i].Image = default;
            }
        }

        // The atlas texture, grey and alpha.
        private static long AtlasBytes(RlFont font) => 2L * font.Texture.Width * font.Texture.Height;
    }
}
