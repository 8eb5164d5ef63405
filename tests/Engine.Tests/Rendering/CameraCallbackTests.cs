/*
 * Checks the order in which cameras call the render handlers on their objects, and which camera
 * and light count as current. AddCamera puts a Camera and a Probe on one object, and the probe
 * writes its name and phase to a list shared with the test. The tests run frames and compare that
 * list. EngineLoop.Reset comes first, because objects belong to the world that is current when
 * they are made.
 */
namespace Engine.Tests.Rendering;

public class CameraCallbackTests
{
    private sealed class Probe : Behaviour, IPreRenderHandler, IPostRenderHandler
    {
        public List<string> Log = null!;
        public bool DisableAfterRender;

        public void OnPreRender() => Log.Add($"{Name}:pre");

        public void OnPostRender()
        {
            Log.Add($"{Name}:post");
            // Switching the camera off from inside its own callback lets the current frame finish
            // and takes effect from the next one.
            if (DisableAfterRender)
                GetComponent<Camera>()!.Enabled = false;
        }
    }

    private static Probe AddCamera(string name, float depth, RenderTexture? target, List<string> log)
    {
        var go = new GameObject(name);
        var camera = go.AddComponent<Camera>();
        camera.Depth = depth;
        camera.TargetTexture = target;
        var probe = go.AddComponent<Probe>();
        // Log has no default, so it must be set before the first frame reaches a handler.
        probe.Log = log;
        return probe;
    }

    [Fact]
    public void Cameras_render_by_depth_with_their_handlers_headless_too()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var log = new List<string>();
        AddCamera("main", 0, null, log); // a window camera: nothing is drawn headless, handlers still run
        AddCamera("cleaning", -1, new RenderTexture(8, 8), log);
        var once = AddCamera("mask", -2, new RenderTexture(8, 8), log);
        once.DisableAfterRender = true;

        loop.RunFrame();
        loop.RunFrame();

        // Depths -2, -1 and 0 give mask, cleaning, main. The second frame lacks mask, which
        // disabled its camera after the first.
        Assert.Equal(
            new[]
            {
                "mask:pre", "mask:post", "cleaning:pre", "cleaning:post", "main:pre", "main:post",
                "cleaning:pre", "cleaning:post", "main:pre", "main:post",
            },
            log);
    }

    [Fact]
    public void A_disabled_handler_is_not_called()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var log = new List<string>();
        var probe = AddCamera("cam", 0, new RenderTexture(4, 4), log);
        probe.Enabled = false;
        loop.RunFrame();
        Assert.Empty(log);
    }

    [Fact]
    public void The_main_camera_and_the_sun_belong_to_the_current_world_only()
    {
        EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var old = new GameObject("old") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new GameObject("sun").AddComponent<Light>();
        Assert.Same(old, Camera.Main);
        Assert.NotNull(RenderSettings.Sun);

        EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        Assert.Null(Camera.Main);
        Assert.Null(RenderSettings.Sun);
        new GameObject("untagged").AddComponent<Camera>();
        var main = new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
    }
}
