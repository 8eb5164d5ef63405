namespace Engine;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>
    /// Nine-slice: the sprite's borders (<see cref="Sprite.Border"/>) keep their size and the middle stretches, so
    /// rounded corners stay round at any size.
    /// </summary>
    Sliced = 1,

    /// <summary>Only <see cref="Image.FillAmount"/> of the rectangle is shown, by <see cref="Image.FillMethod"/>.</summary>
    Filled = 3,
}

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,

    /// <summary>A quarter turn around a corner (<see cref="Image.FillOrigin"/>: 0 bottom left, 1 top left, 2 top right, 3 bottom right).</summary>
    Radial90 = 2,

    /// <summary>A half turn around the middle of an edge (origin: 0 bottom, 1 left, 2 top, 3 right).</summary>
    Radial180 = 3,

    /// <summary>A full turn around the centre, starting at an edge (origin: 0 bottom, 1 right, 2 top, 3 left).</summary>
    Radial360 = 4,
}
