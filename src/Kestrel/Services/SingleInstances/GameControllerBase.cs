namespace Kestrel;

/// <summary>A game controller reached as its own type.</summary>
internal abstract class GameControllerBase<T> : KestrelGameController
    where T : GameControllerBase<T>
{
    /// <summary>The game controller as <typeparamref name="T"/>, or null when there is none (or it is another type).</summary>
    public static T? Instance => BaseInstance as T;
}
