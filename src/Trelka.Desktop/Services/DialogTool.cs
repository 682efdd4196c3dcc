using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>The external programs that can show a file dialog for us.</summary>
public enum DialogTool
{
    Zenity,
    Kdialog,
}
