namespace Vellora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("vellora: the window is not built yet");
        return 1;
    }
}
