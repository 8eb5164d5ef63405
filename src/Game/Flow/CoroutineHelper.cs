using System.Collections;
using Engine;

/// <summary>Runs timed sequences for objects that are not components, on one shared scene object.</summary>
internal sealed class CoroutineHelper : Behaviour
{
    public static Coroutine ExecuteCoroutine(IEnumerator routine)
    {
        if (!IsAlive(Shared.Helper))
            CreateInstance();
        return Shared.Helper!.StartCoroutine(routine);
    }

    public static void CreateInstance()
    {
        var go = new GameObject("CoroutineHelper");
        Shared.Helper = go.AddComponent<CoroutineHelper>();
    }

    // The helper is a scene object of its engine world; a fresh world makes its own.
    private static Slot Shared => EngineLoop.Current.GetOrCreate(static () => new Slot());

    // Destroyed with its scene.
    private static bool IsAlive(CoroutineHelper? helper)
    {
        if (helper == null)
            return false;
        var scene = helper.GameObject.Scene;
        foreach (var loaded in SceneManager.LoadedScenes)
        {
            if (ReferenceEquals(loaded, scene))
                return true;
        }
        return false;
    }

    private sealed class Slot
    {
        public CoroutineHelper? Helper;
    }
}
