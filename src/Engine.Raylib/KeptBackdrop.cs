using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The picture (colour and depth) of a camera's opaque draws that stay as they were, kept between frames: the floor,
/// the rug and whatever rests on them are drawn once and then copied in each frame in place of the clear, which under
/// software GL costs a memory copy instead of shading every pixel of the view again. A draw joins once it has stayed
/// unchanged for <see cref="SettleFrames"/> frames, so things that move every frame never cost a keep; any change to
/// a kept draw or to the camera or lights drops the picture. A moving draw may sit between kept ones when its order
/// does not matter (<see cref="DrawState.OrderFree"/>): it is drawn over the picture, and the depth test sorts it in
/// as it would have been; any other moving draw ends what can be kept. Serves one camera. Main thread only.
/// </summary>
internal sealed class KeptBackdrop : IDisposable
{
    /// <summary>Frames a draw must stay unchanged before it is kept.</summary>
    public const int SettleFrames = 2;

    private readonly List<DrawState> _now = new();
    private readonly List<DrawState> _last = new();
    private readonly List<(int Index, DrawState State)> _kept = new();
    private readonly List<int> _choice = new();
    private readonly List<bool> _isKept = new();
    private readonly List<int> _unchangedFor = new();
    private SceneState _nowScene;
    private SceneState _lastScene;
    private SceneState _keptScene;
    private Camera? _camera;
    private RenderTexture2D _target;
    private uint _view;

    /// <summary>When false nothing is kept and every frame is drawn whole.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Draws of the last frame that came from the kept picture (for tests and statistics).</summary>
    public int CopiedDraws { get; private set; }

    /// <summary>Times the picture was drawn afresh (for tests and statistics).</summary>
    public int Keeps { get; private set; }

    /// <summary>
    /// How many draws of <paramref name="items"/> the kept picture holds this frame (<see cref="IsKept"/> says which):
    /// 0 to clear and draw all as usual. <paramref name="rebuild"/> says the picture must first be drawn afresh with
    /// those draws, between <see cref="BeginKeep"/> and <see cref="EndKeep"/>; then <see cref="CopyInto"/> puts it in
    /// the view and the other draws follow in their order.
    /// </summary>
    public int Plan(Camera camera, IReadOnlyList<DrawItem> items, in SceneState scene, Func<DrawItem, ProgramTextures> textures, Func<DrawItem, bool> orderFree, out bool rebuild)
    {
        rebuild = false;
        CopiedDraws = 0;
        _isKept.Clear();
        var view = Rlgl.GetActiveFramebuffer();
        // The window's own buffers have their own depth format, which a copy cannot fill.
        if (!Enabled || view == 0 || camera.ClearFlags != CameraClearFlags.SolidColor || !FramebufferBlit.IsAvailable)
            return 0;
        if (_camera is null || _camera.IsDestroyed)
            Forget(camera);
        if (!ReferenceEquals(camera, _camera))
            return 0;

        _nowScene = scene with { Framebuffer = view, Width = Rlgl.GetFramebufferWidth(), Height = Rlgl.GetFramebufferHeight() };
        _now.Clear();
        for (var i = 0; i < items.Count && !items[i].Material.IsTransparent; i++)
            _now.Add(DrawState.Of(items[i], textures(items[i]), orderFree(items[i])));

        var sameScene = _nowScene == _lastScene;
        _choice.Clear();
        var open = true;
        for (var i = 0; i < _now.Count; i++)
        {
            if (i == _unchangedFor.Count)
                _unchangedFor.Add(0);
            var same = sameScene && i < _last.Count && _now[i].Keepable && _now[i] == _last[i];
            _unchangedFor[i] = same ? _unchangedFor[i] + 1 : 0;
            if (!open)
                continue;
            if (_unchangedFor[i] >= SettleFrames)
                _choice.Add(i);
            else if (!_now[i].OrderFree)
                open = false;
        }
        _last.Clear();
        _last.AddRange(_now);
        _lastScene = _nowScene;

        if (!KeptStillHolds())
            _kept.Clear();
        if (_choice.Count > _kept.Count)
        {
            rebuild = true;
            _kept.Clear();
            foreach (var i in _choice)
                _kept.Add((i, _now[i]));
            _keptScene = _nowScene;
        }
        foreach (var (index, _) in _kept)
        {
            while (_isKept.Count <= index)
                _isKept.Add(false);
            _isKept[index] = true;
        }
        CopiedDraws = _kept.Count;
        return _kept.Count;
    }

    /// <summary>Whether draw <paramref name="index"/> is in this frame's kept picture.</summary>
    public bool IsKept(int index) => index < _isKept.Count && _isKept[index];

    /// <summary>Starts drawing the picture afresh: its target is bound and cleared to the camera's colour.</summary>
    public void BeginKeep(Raylib_cs.Color background)
    {
        Rlgl.DrawRenderBatchActive();
        var (width, height) = (_nowScene.Width, _nowScene.Height);
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Unload();
            _target = Raylib.LoadRenderTexture(width, height);
            LiveGpuResources.Loaded(GpuResourceKind.RenderTarget, Bytes());
        }
        _view = _nowScene.Framebuffer;
        Rlgl.EnableFramebuffer(_target.Id);
        Raylib.ClearBackground(background);
        Keeps++;
    }

    /// <summary>Ends the fresh picture and binds the view again.</summary>
    public void EndKeep()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_view);
    }

    /// <summary>Copies the kept colour and depth over the whole view; false (and the picture dropped) when it could not.</summary>
    public bool CopyInto()
    {
        var view = _nowScene.Framebuffer;
        if (FramebufferBlit.TryCopy(_target.Id, view, _nowScene.Width, _nowScene.Height, 0, 0, FramebufferBlit.ColorBit | FramebufferBlit.DepthBit, view))
            return true;
        _kept.Clear();
        _isKept.Clear();
        CopiedDraws = 0;
        return false;
    }

    public void Dispose()
    {
        Unload();
        _camera = null;
    }

    /// <summary>Every kept draw is still as it was, and every draw between them may still be drawn after them.</summary>
    private bool KeptStillHolds()
    {
        if (_kept.Count == 0 || _keptScene != _nowScene)
            return false;
        var next = 0;
        var last = _kept[^1].Index;
        if (last >= _now.Count)
            return false;
        for (var i = 0; i <= last; i++)
        {
            if (next < _kept.Count && _kept[next].Index == i)
            {
                if (_kept[next].State != _now[i])
                    return false;
                next++;
            }
            else if (!_now[i].OrderFree)
            {
                return false;
            }
        }
        return true;
    }

    private void Forget(Camera camera)
    {
        _camera = camera;
        _kept.Clear();
        _last.Clear();
        _unchangedFor.Clear();
    }

    private void Unload()
    {
        if (_target.Id == 0)
            return;
        Raylib.UnloadRenderTexture(_target);
        LiveGpuResources.Unloaded(GpuResourceKind.RenderTarget, Bytes());
        _target = default;
    }

    // Colour and depth, four bytes a pixel each.
    private long Bytes() => 8L * _target.Texture.Width * _target.Texture.Height;

    /// <summary>What the whole view's drawing depends on besides the draws: camera, lights and target.</summary>
    internal readonly record struct SceneState(
        Matrix4x4 Projection,
        Matrix4x4 View,
        Color Background,
        Vector3 LightDirection,
        Color LightColor,
        Color Ambient,
        uint Framebuffer = 0,
        int Width = 0,
        int Height = 0);

    /// <summary>
    /// The textures a draw samples besides its main one, as many as a program can bind; a <see cref="Count"/> below
    /// zero marks a draw with more than can be told apart, which is never kept.
    /// </summary>
    internal readonly record struct ProgramTextures(
        TextureState A = default,
        TextureState B = default,
        TextureState C = default,
        TextureState D = default,
        TextureState E = default,
        TextureState F = default,
        int Count = 0)
    {
        public const int Capacity = 6;

        public ProgramTextures With(TextureState texture) => Count switch
        {
            0 => this with { A = texture, Count = 1 },
            1 => this with { B = texture, Count = 2 },
            2 => this with { C = texture, Count = 3 },
            3 => this with { D = texture, Count = 4 },
            4 => this with { E = texture, Count = 5 },
            5 => this with { F = texture, Count = 6 },
            _ => this with { Count = -1 },
        };
    }

    /// <summary>A sampled texture as it was drawn: which one, its texels' version and how it is sampled.</summary>
    internal readonly record struct TextureState(Texture? Texture, long Version, FilterMode Filter, TextureWrapMode Wrap)
    {
        public static TextureState Of(Texture? texture) => texture is null || texture.IsDestroyed
            ? default
            : new TextureState(texture, texture.Version, texture.FilterMode, texture.WrapMode);
    }

    /// <summary>
    /// Everything a draw's pixels depend on. <see cref="OrderFree"/>: the draw writes opaque pixels that blend with
    /// nothing under them, so drawing it later than its turn changes only which of two surfaces at exactly the same
    /// depth wins.
    /// </summary>
    internal readonly record struct DrawState(
        Mesh Mesh,
        int MeshVersion,
        int SubMesh,
        Material Material,
        int MaterialVersion,
        Shader Shader,
        CullMode Cull,
        Color Color,
        Matrix4x4 Model,
        TextureState Main,
        ProgramTextures Others,
        bool OrderFree)
    {
        public bool Keepable => Others.Count >= 0;

        public static DrawState Of(in DrawItem item, in ProgramTextures others, bool orderFree) => new(
            item.Mesh, item.Mesh.Version, item.SubMesh, item.Material, item.Material.Version, item.Material.Shader,
            item.Material.EffectiveCull, item.Color, item.LocalToWorld, TextureState.Of(item.MainTexture), others, orderFree);
    }
}
