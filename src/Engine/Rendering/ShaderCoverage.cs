namespace Engine;

/// <summary>
/// Where a shader's program can change pixels: only where channel <see cref="Channel"/> (0 red to 3 alpha) of the
/// texture property <see cref="Property"/> lies within [<see cref="Min"/>, <see cref="Max"/>]. Elsewhere it discards or
/// draws fully transparent, so the window need not shade those pixels at all (a plane that shows a few stains).
/// </summary>
public sealed record ShaderCoverage(string Property, int Channel, float Min, float Max);
