namespace Trelka.Engine;

/// <summary>The backend drawing is sent to: headless until the desktop installs its own, and again after a runtime reset.</summary>
public static class RenderBackends
{
    private static IRenderBackend current = new HeadlessRenderBackend();

    static RenderBackends()
    {
        Runtime.AddResetHook(static () => current = new HeadlessRenderBackend());
    }

    public static IRenderBackend Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
