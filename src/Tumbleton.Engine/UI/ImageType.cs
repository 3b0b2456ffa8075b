namespace Tumbleton.Engine;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    Simple,

    /// <summary>Shows a part of the sprite given by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}
