using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// UI overhead headless: a canvas of panels holding buttons with images and labels, the pointer moving every frame
/// (hover raycast) and tapping now and then, plus the draw-list walk and mesh building a window would do.
/// Reports the mean frame time and the bytes allocated per frame in steady state.
/// </summary>
public static class UiCanvasBench
{
    public static void Run(string[] args)
    {
        var buttons = args.Length > 0 ? int.Parse(args[0]) : 400;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 3000;
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60.0));
        Screen.Width = 540;
        Screen.Height = 960;
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920) });
        const int perPanel = 20;
        var clicks = 0;
        for (var p = 0; p * perPanel < buttons; p++)
        {
            var panel = canvasObject.CreateUiChild($"panel {p}");
            panel.StretchToParent();
            panel.GameObject.AddComponent<CanvasGroup>();
            for (var i = 0; i < perPanel && p * perPanel + i < buttons; i++)
            {
                var rt = panel.GameObject.CreateUiChild($"button {i}");
                rt.AnchorMin = rt.AnchorMax = new Vector2((i % 5 + 0.5f) / 5f, (i / 5 + 0.5f) / 4f);
                rt.SizeDelta = new Vector2(180, 120);
                rt.GameObject.AddComponent(new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0.7f });
                rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
                var label = rt.GameObject.CreateUiChild("label");
                label.StretchToParent();
                label.GameObject.AddComponent(new Text { Value = $"Кнопка {i}", FontSize = 32, RaycastTarget = false });
            }
        }
        var input = PointerInput.Instance;
        var draw = new UiDrawWork();
        var frame = 0;
        void Step()
        {
            frame++;
            // Moves between taps, holds still while pressed so the taps are clicks rather than drags.
            input.Source.Pressed = frame % 30 < 3;
            if (frame % 30 > 3)
                input.Source.Position = new Vector2(frame * 7 % 540, frame * 13 % 960);
            loop.RunFrame();
            draw.Run();
        }
        for (var i = 0; i < 300; i++)
            Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            Step();
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"ui canvas: {buttons} buttons with images and labels, pointer moving every frame, {frames} frames ({clicks} clicks)");
        Console.WriteLine($"  mean frame time: {watch.Elapsed.TotalMilliseconds / frames * 1000:F1} us");
        Console.WriteLine($"  allocated per frame: {(double)allocated / frames:F1} bytes");
    }
}
