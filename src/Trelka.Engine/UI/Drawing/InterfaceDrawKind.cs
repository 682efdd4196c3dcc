namespace Trelka.Engine;

/// <summary>What an <see cref="InterfaceDrawCommand"/> draws.</summary>
public enum InterfaceDrawKind
{
    /// <summary>A triangle list from <see cref="InterfaceDrawList.vertices"/>, three vertices a triangle.</summary>
    Triangles,

    /// <summary>Runs of text from <see cref="InterfaceDrawList.textRuns"/>.</summary>
    Text,
}
