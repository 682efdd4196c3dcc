namespace Trelka.Engine;

/// <summary>The external programs that can show a file dialog for us.</summary>
public enum DialogTool
{
    Zenity,
    Kdialog,
}
