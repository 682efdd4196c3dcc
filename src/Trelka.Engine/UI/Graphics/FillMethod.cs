namespace Trelka.Engine;

/// <summary>
/// How a filled <see cref="Image"/> shows its fill amount. The fill origin: for Horizontal 0 left,
/// 1 right; for Vertical 0 bottom, 1 top; for Radial360 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
