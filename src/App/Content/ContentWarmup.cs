using System.Reflection;
using App.Content.Carpets;
using App.Content.Sounds;
using App.Content.Stains;
using App.Content.Ui;
using Engine;

namespace App.Content;

/// <summary>
/// Makes the generated content the home screen shows first (its sounds, icons and the carpets' rug pictures) on
/// worker threads while the preloader runs, so that building the main scene finds it made instead of painting it
/// then. Each piece is still made once and by the same code, so a run plays the same whoever made it; a piece the
/// main thread asks for before the warm-up reached it is made there (or waited for while it is being made).
/// </summary>
internal static class ContentWarmup
{
    private static Task? _running;

    /// <summary>
    /// Starts the warm-up unless one is running; returns at once. <paramref name="sceneWork"/> (the scenes'
    /// own pictures) runs after the sounds and icons, before the carpets' pictures.
    /// </summary>
    public static void Start(params Action[] sceneWork)
    {
        if (_running is { IsCompleted: false })
            return;
        var work = new System.Collections.Concurrent.ConcurrentQueue<Action>(WorkInOrder(sceneWork));
        var code = new Pieces(CodeWarmup.Pieces());
        // A few workers: the main thread keeps a core for the preloader, and other programs keep theirs. Where there
        // are cores to spare, as many start on the code at once (it takes longer than the preloader otherwise, and
        // the first level's frames would wait for the compiler); each turns to the other queue once its own is
        // empty, the content's workers taking the code from its far end, so both ends are ready early.
        var workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
        var codeFirst = Environment.ProcessorCount >= 8 ? workers : 0;
        var done = new Task[workers + codeFirst];
        for (var i = 0; i < done.Length; i++)
        {
            var finished = new TaskCompletionSource();
            var content = i < workers;
            var thread = new Thread(() =>
            {
                while (content ? work.TryDequeue(out var item) || code.TryTakeLast(out item) : code.TryTakeFirst(out item) || work.TryDequeue(out item))
                    Try(item);
                finished.SetResult();
            })
            { IsBackground = true, Name = "Content warm-up" };
            thread.Start();
            done[i] = finished.Task;
        }
        _running = Task.WhenAll(done);
    }

    /// <summary>Waits for a running warm-up to end (tests).</summary>
    public static void WaitForEnd() => _running?.Wait();

    // Roughly in the order the main scene asks for them: the sounds (the rig's and the UI's buttons'), the UI's
    // icons, the scenes' pictures, then the carpets' pictures.
    private static IEnumerable<Action> WorkInOrder(Action[] sceneWork)
    {
        foreach (var (path, _) in GameSounds.All)
            yield return () => Resources.Prepare([path]);
        foreach (var icon in typeof(UiIcons).GetProperties(BindingFlags.Public | BindingFlags.Static).Where(p => p.PropertyType == typeof(Sprite)))
            yield return () => icon.GetValue(null);
        for (var i = 0; i < SkinIcons.Names.Length; i++)
        {
            var skin = i;
            yield return () => SkinIcons.Colour(skin);
            yield return () => SkinIcons.Dimmed(skin);
        }
        foreach (var item in sceneWork)
            yield return item;
        yield return CarpetTemplates.PrepareTextures;
        yield return CarpetTemplates.PrepareMeshes;
        yield return StainTextures.PrepareAll;
        // The skins' portraits of the finish screen's bar, the first of which shows after the second level.
        yield return SkinIcons.PaintAll;
    }

    /// <summary>Work taken from either end.</summary>
    private sealed class Pieces(IEnumerable<Action> items)
    {
        private readonly LinkedList<Action> _items = new(items);

        public bool TryTakeFirst([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Action? item) => TryTake(first: true, out item);

        public bool TryTakeLast([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Action? item) => TryTake(first: false, out item);

        private bool TryTake(bool first, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Action? item)
        {
            lock (_items)
            {
                item = (first ? _items.First : _items.Last)?.Value;
                if (item is null)
                    return false;
                if (first)
                    _items.RemoveFirst();
                else
                    _items.RemoveLast();
                return true;
            }
        }
    }

    private static void Try(Action item)
    {
        try
        {
            item();
        }
        catch (Exception e)
        {
            // Whatever failed here fails again where the scene asks for it, which reports it as usual.
            Log.Warning($"ContentWarmup: a piece of content could not be made ahead ({e.GetBaseException().Message}).");
        }
    }
}
