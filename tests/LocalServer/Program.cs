namespace LocalServer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("local servers: nothing to run yet");
        return 0;
    }
}
