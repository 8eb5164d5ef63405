using System.Collections;
using Engine;

namespace Kestrel;

/// <summary>
/// Where the audio module's waits and fades run: the engine's persistent sequence runner, which survives scene
/// changes and belongs to no scene object.
/// </summary>
internal static class AudioRoutines
{
    public static Coroutine Start(IEnumerator routine) => EngineLoop.Current.Coroutines.StartPersistent(routine);

    public static void Stop(Coroutine? handle) => handle?.Stop();
}
