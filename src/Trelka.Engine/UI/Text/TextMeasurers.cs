namespace Trelka.Engine;

/// <summary>
/// The measurer every <see cref="Text"/> lays out with: the headless one until the program sets the
/// renderer's own. Setting another lays every text out again.
/// </summary>
public static class TextMeasurers
{
    private static ITextMeasurer measurer = new HeadlessTextMeasurer();

    public static ITextMeasurer Current
    {
        get => measurer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(measurer, value))
                return;
            measurer = value;
            Version++;
        }
    }

    /// <summary>Raised whenever the measurer changes; cached layouts compare it.</summary>
    internal static int Version { get; private set; }
}
