namespace Trelka.Engine;

/// <summary>The window's drawable size in pixels, as the host reports it.</summary>
public static class Screen
{
    public static int width => Runtime.Current.ScreenWidth;

    public static int height => Runtime.Current.ScreenHeight;

    /// <summary>Framebuffer pixels per window unit (2 on a doubled HiDPI display).</summary>
    public static float scale => Runtime.Current.ScreenScale;

    /// <summary>The part of the window the interface may use; the whole window on a desktop.</summary>
    public static Rect safeArea => new(0, 0, width, height);

    public static bool isLandscape => width >= height;
}
