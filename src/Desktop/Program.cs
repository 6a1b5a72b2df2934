namespace Ragbones.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Ragbones: the desktop window is not built yet.");
        return args.Length == 0 ? 0 : 2;
    }
}
