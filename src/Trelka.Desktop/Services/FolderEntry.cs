using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>One line of a <see cref="FolderBrowser"/>: a folder to go into or a file to choose.</summary>
public readonly record struct FolderEntry(string Name, string Path, bool IsFolder);
