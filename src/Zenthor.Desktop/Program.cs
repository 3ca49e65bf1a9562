namespace Zenthor.Desktop;

/// <summary>The program's entry point; the full command line arrives with the host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("zenthor: the program is being assembled; run the tests for now");
        return args.Length == 0 ? 2 : 2;
    }
}
