using System.Collections;
using Engine;

namespace Kestrel;

/// <summary>
/// Runs timed sequences for code that has no behaviour of its own: on the engine's persistent runner (survives
/// scene changes) or on a per-scene runner (ends with the scene). Also turns "wait, then call" into a sequence.
/// </summary>
internal static class CoroutineHandler
{
    private const string SceneRunnerName = "CoroutineOnScene";

    // The per-scene runner is a scene object of the engine world it was made in; a fresh world makes its own.
    private static SceneRunner Runner => EngineLoop.Current.GetOrCreate(static () => new SceneRunner());

    /// <summary>Runs the sequence on the persistent runner.</summary>
    public static Coroutine Start(IEnumerator sequence) => EngineLoop.Current.Coroutines.StartPersistent(sequence);

    /// <summary>Waits for <paramref name="instruction"/>, then calls <paramref name="callback"/> (again and again when repeating).</summary>
    public static Coroutine Start(object? instruction, Action callback, bool bindOnScene = false, bool repeating = false)
    {
        var wait = InstructionCallback(instruction, callback, repeating);
        return bindOnScene ? StartOnScene(wait) : Start(wait);
    }

    /// <summary>Runs the sequence on the per-scene runner; it stops when the scene unloads.</summary>
    public static Coroutine StartOnScene(IEnumerator sequence)
    {
        var runner = Runner;
        if (runner.OnScene == null)
            runner.OnScene = new GameObject(SceneRunnerName).AddComponent<ForThisScene>();
        return runner.OnScene.StartCoroutine(sequence);
    }

    /// <summary>Stops a sequence started here; null is ignored.</summary>
    public static void Stop(Coroutine? handle) => handle?.Stop();

    public static void StopAllOnScene()
    {
        if (Runner.OnScene is { } onScene && onScene != null)
            onScene.StopAllCoroutines();
    }

    public static Wait InstructionCallback(object? instruction, Action callback, bool repeating) => new(instruction, callback, repeating);

    /// <summary>Hands out the wait, then calls back after it; repeats when asked.</summary>
    public sealed class Wait : IEnumerator
    {
        private readonly object? _instruction;
        private readonly Action _callback;
        private readonly bool _repeating;
        private bool _callAction;

        public Wait(object? instruction, Action callback, bool repeating)
        {
            _instruction = instruction;
            _callback = callback;
            _repeating = repeating;
        }

        public object? Current => _instruction;

        public bool MoveNext()
        {
            if (!_callAction)
            {
                _callAction = true;
                return true;
            }
            try
            {
                _callback();
            }
            catch (Exception e)
            {
                Log.Exception(new CatchedException("CoroutineHandler.Wait", e));
            }
            return _repeating;
        }

        public void Reset() => _callAction = false;
    }

    /// <summary>The per-scene runner; it forgets itself when its scene goes away.</summary>
    public sealed class ForThisScene : Behaviour
    {
        protected override void OnDestroy()
        {
            var runner = Runner;
            if (ReferenceEquals(runner.OnScene, this))
                runner.OnScene = null;
        }
    }

    private sealed class SceneRunner
    {
        public ForThisScene? OnScene;
    }
}
