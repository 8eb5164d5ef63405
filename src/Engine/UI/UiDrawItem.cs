namespace Engine;

/// <summary>One graphic in draw order with the canvas-group state that applies to it.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, float GroupAlpha, bool BlocksRaycasts, Canvas Layer);
