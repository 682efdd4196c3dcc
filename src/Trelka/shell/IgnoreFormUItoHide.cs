using Trelka.Engine;

namespace Trelka.Shell;

/// <summary>Marks an object whose graphics stay when the interface hides itself.</summary>
public class IgnoreFormUItoHide : Component
{
}
