namespace Quillbloom.Platform.Ui;

/// <summary>Space kept free inside a layout's rectangle, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    /// <summary>The same space on every side.</summary>
    public static Padding All(float space) => new(space, space, space, space);
}
