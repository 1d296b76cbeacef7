namespace EcgTrainer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The desktop window comes with the desktop backend.");
        return 0;
    }
}
