namespace Engine;

/// <summary>
/// One graphic in draw order with the canvas-group state that applies to it and, when a
/// <see cref="RectMask2D"/> above it clips, the visible rectangle in screen pixels.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, float GroupAlpha, bool BlocksRaycasts, Canvas Layer, Rect Clip = default, bool Clipped = false);
