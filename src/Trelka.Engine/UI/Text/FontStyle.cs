namespace Trelka.Engine;

/// <summary>The face a whole <see cref="Text"/> uses; rich text can still make runs bold.</summary>
public enum FontStyle
{
    Normal,
    Bold,
}
