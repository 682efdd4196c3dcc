namespace Trelka.Engine;

/// <summary>A file handed to a <see cref="ScriptedFilePicker"/>: its path and its bytes at the moment of the export.</summary>
public sealed record ExportedFile(string Path, byte[] Bytes);
