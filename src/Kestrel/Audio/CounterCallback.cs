namespace Kestrel;

/// <summary>A group event that lets listeners add to a count of sounds (playing or stopped) by name.</summary>
public delegate void CounterCallback(string sndName, ref int counter);
