namespace Trelka.Engine;

/// <summary>
/// The backend the current runtime's drawing is sent to (<see cref="Runtime.RenderBackend"/>):
/// headless until a host installs its own; a fresh runtime starts headless.
/// </summary>
public static class RenderBackends
{
    public static IRenderBackend Current
    {
        get => Runtime.Current.RenderBackend;
        set => Runtime.Current.RenderBackend = value;
    }
}
