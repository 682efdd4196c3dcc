namespace Trelka.Engine;

/// <summary>A picture a <see cref="ScriptedGallery"/> took: where it went and its bytes as given.</summary>
public sealed record SavedPicture(string Album, string FileName, byte[] Bytes);
