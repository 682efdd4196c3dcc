namespace Trelka.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Trelka");
        return 0;
    }
}
