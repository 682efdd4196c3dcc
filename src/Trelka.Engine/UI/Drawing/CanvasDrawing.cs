namespace Trelka.Engine;

/// <summary>The boundary between the interface and the renderer: the renderer asks for the frame's draw list here.</summary>
public static class CanvasDrawing
{
    /// <summary>
    /// Lays out every canvas of the running stages and lists what they show, in draw order. Call it
    /// in the draw step, after the late step, once a frame; the list is reused by the next call.
    /// </summary>
    public static InterfaceDrawList BuildDrawList() => InterfaceModule.Current.BuildDrawList();
}
