/*
 * Describes a banner by numbers or by a name, fixed at construction because the fields are
 * readonly.
 */
namespace Corvane.Services;

/// <summary>A banner's size: custom width and height, or a named network size.</summary>
public class AdsBannerSize
{
    public static readonly AdsBannerSize BANNER = new("BANNER");
    public static readonly AdsBannerSize LARGE = new("LARGE");
    public static readonly AdsBannerSize RECTANGLE = new("RECTANGLE");
    public static readonly AdsBannerSize SMART = new("SMART");

    private readonly int width;
    private readonly int height;
    private readonly string? description;

    /// <summary>
    /// Leaves both numbers at 0 and Description null.
    /// </summary>
    public AdsBannerSize()
    {
    }

    public AdsBannerSize(int width, int height)
    {
        this.width = width;
        this.height = height;
        description = "CUSTOM";
    }

    /// <summary>
    /// Width and height stay 0, so the four presets above differ only in Description.
    /// </summary>
    public AdsBannerSize(string description) => this.description = description;

    public int Width => width;

    public int Height => height;

    public string? Description => description;
}
