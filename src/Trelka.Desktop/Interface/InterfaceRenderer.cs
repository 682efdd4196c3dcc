namespace Trelka.Desktop;

/// <summary>Draws the interface over the 3D view, in framebuffer pixels.</summary>
public sealed class InterfaceRenderer : IDisposable
{
    public void Draw()
    {
    }

    public void Dispose()
    {
    }
}
