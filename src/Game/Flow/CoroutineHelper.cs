using System.Collections;
using Engine;

/// <summary>Runs timed sequences for objects that are not components, on one shared scene object.</summary>
internal sealed class CoroutineHelper : Behaviour
{
    private static CoroutineHelper? _instance;

    public static Coroutine ExecuteCoroutine(IEnumerator routine)
    {
        if (!IsAlive(_instance))
            CreateInstance();
        return _instance!.StartCoroutine(routine);
    }

    public static void CreateInstance()
    {
        var go = new GameObject("CoroutineHelper");
        _instance = go.AddComponent<CoroutineHelper>();
    }

    // Destroyed with its scene, or left behind by a world that has been replaced.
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
}
