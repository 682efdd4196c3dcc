namespace Trelka.Engine;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed factor, whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>Scaled so that the reference resolution fills the window, blending width and height.</summary>
    ScaleWithScreenSize,
}
