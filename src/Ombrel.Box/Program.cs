namespace Ombrel.Box;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Ombrel Box");
        return 0;
    }
}
