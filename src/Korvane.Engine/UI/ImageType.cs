namespace Korvane.Engine.UI;

public enum ImageType
{
    /// <summary>The whole image.</summary>
    Simple = 0,

    /// <summary>Only the share <see cref="Image.FillAmount"/> of it, along <see cref="Image.FillMethod"/>.</summary>
    Filled = 1,
}
